using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public sealed partial class BraskModernUI
{
    private static readonly Color OnlineGreen = new(0.1f, 0.68f, 0.34f);
    private static readonly Vector2 MenuButtonSize = new(390f, 105f);

    private void BuildMainMenu()
    {
        if (page == null || frontEnd == null) return;
        MakeSectionTitle(page, "COMMAND CENTER", "Choose your battle mode");
        bool searching = online is { IsSearching: true };
        Make3DButton(page, searching ? "CANCEL SEARCH" : "ONLINE BATTLE", "battle", new(0f, 470f), new(840f, 150f),
            searching ? Red : OnlineGreen, OnOnlineButton, 30);
        Make3DButton(page, "PRACTICE VS AI", "practice", new(0f, 285f), new(840f, 150f), Blue, frontEnd.StartBattle, 28);
        Make3DButton(page, "PROFILE", "profile", new(-215f, 70f), MenuButtonSize, Panel2, frontEnd.OpenProfile, 19);
        Make3DButton(page, "DECK", "deck", new(215f, 70f), MenuButtonSize, Panel2, frontEnd.OpenDeckBuilder, 19);
        Make3DButton(page, "ACCOUNT", "account", new(-215f, -70f), MenuButtonSize, Panel2, frontEnd.OpenAccount, 19);
        Make3DButton(page, "RANKING", "ranking", new(215f, -70f), MenuButtonSize, Panel2, frontEnd.OpenLeaderboard, 19);
        Make3DButton(page, "BATTLE HISTORY", "history", new(0f, -220f), new(840f, 105f), Panel2, frontEnd.OpenHistory, 19);
        if (online?.Profile is { } profile)
        {
            string location = string.IsNullOrWhiteSpace(profile.countryName) ? "Detecting country..." : profile.countryName;
            if (!string.IsNullOrWhiteSpace(profile.regionName)) location += " • " + profile.regionName;
            MakeText(page, location, 20, UiTextAnchor.MiddleCenter, Muted, new(0f, -350f), new(900f, 38f));
        }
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
        MakeSectionTitle(page, "PLAYER PROFILE", "Your battle record");
        var panel = MakePanel(page, new(0f, -20f), new(880f, 900f), Panel);
        string location = online?.Profile is { } profile && !string.IsNullOrWhiteSpace(profile.countryName)
            ? profile.countryName + " • " + profile.regionName
            : "Offline profile";
        Make3DIcon(panel, "profile", new(0f, 300f), new(150f, 150f));
        ProfileLine(panel, progress.playerName, 195f, 58f, 36, Gold);
        ProfileLine(panel, location, 148f, 40f, 21, Muted);
        ProfileLine(panel, $"LEVEL {progress.level}", 75f, 42f, 27, Color.White);
        ProfileLine(panel, $"XP {progress.xp}/{progress.level * 250}", 30f, 38f, 22, Muted);
        MakeText(panel, $"WINS {progress.wins}", 25, UiTextAnchor.MiddleCenter, Green, new(-245f, -70f), new(230f, 45f));
        MakeText(panel, $"DRAWS {progress.draws}", 25, UiTextAnchor.MiddleCenter, Gold, new(0f, -70f), new(230f, 45f));
        MakeText(panel, $"LOSSES {progress.losses}", 25, UiTextAnchor.MiddleCenter, Red, new(245f, -70f), new(230f, 45f));
        ProfileLine(panel, $"TROPHIES {progress.trophies}", -165f, 50f, 29, Gold);
        ProfileLine(panel, $"COINS {progress.coins}     GEMS {progress.gems}", -225f, 44f, 24, Color.White);
        AddBackButton();
    }

    private void ProfileLine(UiRect panel, string value, float y, float height, int size, Color color) =>
        MakeText(panel, value, size, UiTextAnchor.MiddleCenter, color, new(0f, y), new(760f, height));

    private void BuildDeck()
    {
        if (page == null || frontEnd == null) return;
        MakeSectionTitle(page, "BATTLE DECK", "Upgrade units • +8% Health & Damage per level");
        var cards = frontEnd.Loadout?.cards ?? [];
        var collection = frontEnd.Collection;
        for (int i = 0; i < cards.Length; i++) BuildDeckSlot(i, cards[i], collection);
        AddBackButton();
    }

    /// <summary>The centre of deck slot i: two columns, four rows from y 500 down.</summary>
    public static Vector2 DeckSlotPosition(int i) => new(i % 2 == 1 ? 220f : -220f, 500f - 330f * (i / 2));

    private void BuildDeckSlot(int i, UnitKind kind, BraskCardCollection? collection)
    {
        var record = collection?.Get(kind);
        int level = record?.level ?? 1;
        int copies = record?.copies ?? 0;
        int coinCost = collection?.UpgradeCoinCost(kind) ?? 0;
        int copiesNeeded = collection?.UpgradeCopyCost(kind) ?? 0;
        var panel = MakePanel(page!, DeckSlotPosition(i), new(400f, 285f), Panel);
        if (Brask3DArt.UnitCard(kind) is { } art) MakeRawImage(panel, art, new(0f, 52f), new(350f, 135f)).Color = Color.White;
        MakeText(panel, $"{kind}   LV {level}", 21, UiTextAnchor.MiddleCenter, Gold, new(0f, -35f), new(350f, 36f));
        MakeText(panel, $"Energy {UnitStats.Create(kind).energyCost}   Cards {copies}", 17, UiTextAnchor.MiddleCenter, Color.White,
            new(0f, -72f), new(350f, 30f));
        MakeButton(panel, $"UPGRADE  {coinCost}c / {copiesNeeded}", new(0f, -112f), new(340f, 48f), Blue, () => UpgradeCard(kind), 16);
    }

    /// <summary>Upgrades a card on the server while signed in, else locally; the result goes to the account message.</summary>
    public void UpgradeCard(UnitKind kind)
    {
        if (frontEnd == null) return;
        if (online is { IsAuthenticated: true })
        {
            online.UpgradeCard(kind, (_, message) =>
            {
                accountMessage = message;
                BuildPage();
            });
            return;
        }
        bool upgraded = frontEnd.Collection.TryUpgrade(kind, frontEnd.Progress);
        accountMessage = upgraded ? kind + " upgraded" : "Need more Coins or Cards";
        BuildPage();
    }
}
