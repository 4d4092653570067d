using System.Numerics;
using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>The main menu with the practice choice, the profile page with the name editor, and the deck page with upgrades.</summary>
internal sealed partial class BraskMenuPages
{
    private static readonly Color OnlineGreen = new(0.1f, 0.68f, 0.34f);
    private static readonly Vector2 MenuButtonSize = new(390f, 105f);

    private void BuildMainMenu()
    {
        if (page == null || frontEnd == null) return;
        kit.MakeSectionTitle(page, "COMMAND CENTER", "Choose your battle mode");
        bool searching = online is { IsSearching: true };
        kit.Make3DButton(page, searching ? BraskScreenTexts.CancelSearch : BraskScreenTexts.OnlineBattle, "battle", new(0f, 470f), new(840f, 150f),
            searching ? Red : OnlineGreen, OnOnlineButton, 30);
        kit.Make3DButton(page, BraskScreenTexts.PracticeVsAi, "practice", new(0f, 285f), new(840f, 150f), Blue, frontEnd.StartBattle, 28);
        BuildPracticeChoice();
        kit.Make3DButton(page, BraskScreenTexts.Profile, "profile", new(-215f, 70f), MenuButtonSize, Panel2, frontEnd.OpenProfile, 19);
        kit.Make3DButton(page, BraskScreenTexts.Deck, "deck", new(215f, 70f), MenuButtonSize, Panel2, frontEnd.OpenDeckBuilder, 19);
        kit.Make3DButton(page, BraskScreenTexts.Account, "account", new(-215f, -70f), MenuButtonSize, Panel2, frontEnd.OpenAccount, 19);
        kit.Make3DButton(page, BraskScreenTexts.Ranking, "ranking", new(215f, -70f), MenuButtonSize, Panel2, frontEnd.OpenLeaderboard, 19);
        kit.Make3DButton(page, BraskScreenTexts.BattleHistory, "history", new(0f, -220f), new(840f, 105f), Panel2, frontEnd.OpenHistory, 19);
        if (online?.Profile is { } profile)
            kit.MakeText(page, BraskMenuTexts.MenuLocation(profile, BraskGeoIdentity.Instance), 20, UiTextAnchor.MiddleCenter, Muted,
                new(0f, -350f), new(900f, 38f));
        if (BraskMenuTexts.OfflineHelp(BraskMenuTexts.OnlineBattleNeeds, online) is { } help)
            kit.MakeText(page, help, 22, UiTextAnchor.MiddleCenter, Gold, new(0f, -470f), new(960f, 130f));
    }

    /// <summary>The two practice opponents under the practice button, the chosen one ticked and lit.</summary>
    private void BuildPracticeChoice()
    {
        var chosen = frontEnd!.Practice.Opponent;
        var opponents = BraskPracticeOpponents.All;
        for (int i = 0; i < opponents.Length; i++)
        {
            var opponent = opponents[i];
            bool picked = opponent == chosen;
            kit.MakeButton(page!, BraskFrontEnd.PracticeChoiceLabel(opponent, picked), new(-215f + 430f * i, 166f), new(410f, 64f),
                picked ? Blue : Panel2, () => ChoosePracticeOpponent(opponent), 19);
        }
    }

    private void ChoosePracticeOpponent(BraskPracticeOpponent opponent)
    {
        frontEnd?.ChoosePracticeOpponent(opponent);
        BuildPage();
    }

    private void OnOnlineButton()
    {
        if (online == null || frontEnd == null) return;
        if (online.IsSearching) online.LeaveQueue();
        else frontEnd.StartOnlineBattle();
        BuildPage();
    }

    private void BuildProfile()
    {
        if (page == null || frontEnd == null) return;
        var progress = frontEnd.Progress;
        kit.MakeSectionTitle(page, "PLAYER PROFILE", "Your battle record");
        var panel = kit.MakePanel(page, new(0f, -20f), new(880f, 900f), Panel);
        kit.Make3DIcon(panel, "profile", new(0f, 300f), new(150f, 150f));
        BuildNameEditor(panel, progress.playerName);
        var signedIn = online is { IsAuthenticated: true } ? online.Profile : null;
        ProfileLine(panel, BraskMenuTexts.ProfileLocation(signedIn, BraskMenuTexts.LocationFallback(BraskGeoIdentity.Instance)), 148f, 40f, 21, Muted);
        ProfileLine(panel, $"LEVEL {progress.level}", 75f, 42f, 27, Color.White);
        ProfileLine(panel, $"XP {progress.xp}/{progress.level * 250}", 30f, 38f, 22, Muted);
        kit.MakeText(panel, $"WINS {progress.wins}", 25, UiTextAnchor.MiddleCenter, Green, new(-245f, -70f), new(230f, 45f));
        kit.MakeText(panel, $"DRAWS {progress.draws}", 25, UiTextAnchor.MiddleCenter, Gold, new(0f, -70f), new(230f, 45f));
        kit.MakeText(panel, $"LOSSES {progress.losses}", 25, UiTextAnchor.MiddleCenter, Red, new(245f, -70f), new(230f, 45f));
        ProfileLine(panel, $"TROPHIES {progress.trophies}", -165f, 50f, 29, Gold);
        ProfileLine(panel, $"COINS {progress.coins}     GEMS {progress.gems}", -225f, 44f, 24, Color.White);
        ProfileLine(panel, BraskMenuTexts.ProfileOwner(signedIn != null, signedIn?.email, online?.ServerRoot ?? ""), -305f, 40f, 21, Muted);
        bool refused = frontEnd.NameMessage == BraskMenuTexts.EmptyNameText;
        string nameLine = frontEnd.NameMessage.Length > 0 ? frontEnd.NameMessage : NameHint;
        ProfileLine(panel, nameLine, -365f, 40f, 21, refused ? Red : frontEnd.NameMessage.Length > 0 ? Green : Muted);
        AddBackButton();
    }

    private const string NameHint = "Type a new name (" + BraskMenuTexts.NameRulesText + ") and press Enter or SAVE";

    /// <summary>The player's name as a field: Enter, leaving the field or SAVE gives the player the name typed.</summary>
    private void BuildNameEditor(UiRect panel, string name)
    {
        var field = kit.MakeInput(panel, "Your name", name, false, new(-95f, 195f), new(570f, 58f), 30);
        field.CharacterLimit = NameFieldLimit;
        field.TextComponent!.Color = Gold;
        field.EditEnded += typed => SubmitName(typed);
        kit.MakeButton(panel, "SAVE", new(290f, 195f), new(170f, 58f), Blue, () => SubmitName(field.Text), 20);
    }

    // Room for invisible characters that the name's rules strip; the cut to 24 comes after.
    private const int NameFieldLimit = 64;

    private void SubmitName(string typed)
    {
        if (frontEnd == null) return;
        if (string.Equals(BraskDisplayName.Clean(typed), frontEnd.Progress.playerName, StringComparison.Ordinal)) return;
        frontEnd.ChangeDisplayName(typed, () =>
        {
            if (frontEnd.CurrentPage == BraskFrontEnd.Page.Profile) BuildPage();
        });
    }

    private void ProfileLine(UiRect panel, string value, float y, float height, int size, Color color) =>
        kit.MakeText(panel, value, size, UiTextAnchor.MiddleCenter, color, new(0f, y), new(760f, height));

    private void BuildDeck()
    {
        if (page == null || frontEnd == null) return;
        kit.MakeSectionTitle(page, "BATTLE DECK", "Upgrade units • +8% Health & Damage per level");
        var cards = frontEnd.Loadout?.cards ?? [];
        var collection = frontEnd.Collection;
        for (int i = 0; i < cards.Length; i++) BuildDeckSlot(i, cards[i], collection);
        AddBackButton();
    }

    private void BuildDeckSlot(int i, UnitKind kind, BraskCardCollection? collection)
    {
        var record = collection?.Get(kind);
        int level = record?.level ?? 1;
        int copies = record?.copies ?? 0;
        int coinCost = collection?.UpgradeCoinCost(kind) ?? 0;
        int copiesNeeded = collection?.UpgradeCopyCost(kind) ?? 0;
        var panel = kit.MakePanel(page!, DeckSlotPosition(i), new(400f, 285f), Panel);
        if (Brask3DArt.UnitCard(kind) is { } art) kit.MakeRawImage(panel, art, new(0f, 52f), new(350f, 135f)).Color = Color.White;
        kit.MakeText(panel, $"{kind}   LV {level}", 21, UiTextAnchor.MiddleCenter, Gold, new(0f, -35f), new(350f, 36f));
        kit.MakeText(panel, $"Energy {UnitStats.Create(kind).energyCost}   Cards {copies}", 17, UiTextAnchor.MiddleCenter, Color.White,
            new(0f, -72f), new(350f, 30f));
        bool affordable = collection == null || BraskUpgradeRefusal.CanPay(collection, frontEnd!.Progress, kind);
        var button = kit.MakeButton(panel, $"UPGRADE  {coinCost}c / {copiesNeeded}", new(0f, -112f), new(340f, 48f), affordable ? Blue : Unaffordable,
            () => UpgradeCard(kind), 16);
        if (!affordable) button.SceneObject.GetComponentInChildren<UiText>(true)!.Color = Muted;
        if (frontEnd!.DeckResultKind == kind && frontEnd.DeckMessage.Length > 0) ShowCardResult(panel, frontEnd.DeckMessage, frontEnd.DeckResultOk);
    }

    private static readonly Color Unaffordable = new(0.2f, 0.22f, 0.26f);

    /// <summary>The last upgrade's result across the foot of its card's picture: green when it went through, red with what is missing when not.</summary>
    private void ShowCardResult(UiRect panel, string message, bool ok)
    {
        var band = kit.CenterRect(panel, "UpgradeResult", new(0f, 4f), new(372f, 46f));
        BraskUiKit.AddImage(band, new Color(0.01f, 0.02f, 0.05f, 0.9f)).RaycastTarget = false;
        var text = kit.MakeText(band, message, 22, UiTextAnchor.MiddleCenter, ok ? Green : new Color(1f, 0.45f, 0.4f), Vector2.Zero, new(364f, 42f));
        text.Bold = true;
        text.BestFit = true;
        text.MinSize = 15;
        text.MaxSize = 22;
    }

    /// <summary>
    /// Upgrades a card on the server while signed in, else locally; the result shows beside the card,
    /// where the player looks, and not later on the account page.
    /// </summary>
    public void UpgradeCard(UnitKind kind)
    {
        if (frontEnd == null) return;
        frontEnd.UpgradeCard(kind, () =>
        {
            if (frontEnd.CurrentPage == BraskFrontEnd.Page.DeckBuilder) BuildPage();
        });
        BuildPage();
    }
}
