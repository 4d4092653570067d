/*
 * Builds the battle HUD once and then polls the match controller to keep it current.
 * BuildBattleHud creates the bars, the card slots, the notices, the result panel and the leave
 * question, in an order where each part gets the rects it needs. UpdateBattleHud passes the
 * current match to one method each for the banner, the energy, the hand and the notices, and to
 * ShowResult once the match has ended. The shown... fields remember what the texts were last built
 * from and must change together with those texts. Taps go the other way: SelectCard tells the
 * match, and the highlight follows at the next update.
 */
using System.Globalization;
using System.Numerics;
using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>
/// The canvas battle layer: the top bar with the clock and both players, the energy bar, the hand
/// as four card buttons, the next card, the result panel and the notices, kept up to date with the
/// match controller each frame, formatting a text only when what it shows has changed.
/// </summary>
internal sealed partial class BraskBattleLayer(BraskModernUI ui, BraskUiKit kit)
{
    /// <summary>
    /// Sets the number of buttons and the length of both shown arrays; the x positions in
    /// BuildCardSlot are centred for exactly four slots.
    /// </summary>
    private const int HandSlots = 4;
    private static readonly Color SelectedCard = new(0.16f, 0.56f, 1f, 0.28f);
    private static readonly Color IdleCard = new(1f, 1f, 1f, 0.015f);

    // What the texts show now, so a frame that changes nothing formats nothing.
    private int shownSeconds = -1;
    private int shownSuffix = -1;
    /// <summary>
    /// Starts null while the versus label compared with it never is, so the first banner update
    /// always writes the title.
    /// </summary>
    private string? shownVersus;
    private int shownEnergyTenths = -1;
    private UnitKind? shownNext;
    /// <summary>
    /// Null differs from every kind, so each slot gets its text and picture the first time it holds
    /// a card.
    /// </summary>
    private readonly UnitKind?[] shownCards = new UnitKind?[HandSlots];
    private readonly int[] shownLevels = new int[HandSlots];

    public UiText? battleTitle { get; private set; }
    public UiText? battleSub { get; private set; }
    public UiText? energyText { get; private set; }
    public UiImage? energyFill { get; private set; }
    public UiText? nextText { get; private set; }
    public UiRect? resultPanel { get; private set; }
    public UiText? resultTitle { get; private set; }
    public UiText? resultMessage { get; private set; }
    public UiButton? resultBackButton { get; private set; }

    // The hand's slots, index-aligned.
    public List<UiButton> cardButtons { get; } = new();
    public List<UiText> cardTexts { get; } = new();
    public List<UiRawImage> cardImages { get; } = new();

    /// <summary>
    /// Read through the ui on each use, not copied at construction, so it follows whatever the ui
    /// holds at that moment; callers have to allow for null.
    /// </summary>
    private UiRect? battleRoot => ui.battleRoot;
    private BraskPrototypeBootstrap? battleBootstrap => ui.battleBootstrap;

    /// <summary>
    /// Meant to run once per layer: the slots are appended to the card lists, and the remembered
    /// values are not reset, so texts built anew would wait for a change before being filled.
    /// </summary>
    public void BuildBattleHud()
    {
        if (battleRoot == null) return;
        var topBar = kit.MakeStretchImage(battleRoot, "TopBar", new(0f, 1f), new(1f, 1f), new(0f, -156f), Vector2.Zero, new Color(0.012f, 0.042f, 0.08f, 0.96f));
        topBar.RaycastTarget = false;
        var topRect = topBar.GetComponent<UiRect>()!;
        kit.MakeStretchImage(topRect, "TopGlow", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, 5f), new Color(1f, 0.5f, 0.06f, 0.65f)).RaycastTarget = false;
        battleTitle = kit.MakeText(topRect, PreparingTitle, 28, UiTextAnchor.MiddleCenter, Gold, new(0f, 42f), new(980f, 46f));
        battleSub = kit.MakeText(topRect, "", 18, UiTextAnchor.MiddleCenter, Color.White, new(0f, -18f), new(980f, 62f));

        var cardBar = kit.MakeStretchImage(battleRoot, "CardBar", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, 300f), new Color(0.01f, 0.035f, 0.07f, 0.98f));
        cardBar.RaycastTarget = false;
        var barRect = cardBar.GetComponent<UiRect>()!;
        kit.MakeStretchImage(barRect, "BottomGlow", new(0f, 1f), new(1f, 1f), new(0f, -5f), Vector2.Zero, new Color(0.08f, 0.52f, 1f, 0.52f)).RaycastTarget = false;
        kit.Make3DIcon(barRect, "energy", new(-455f, 103f), new(66f, 66f));
        energyText = kit.MakeText(barRect, string.Create(CultureInfo.InvariantCulture, $"ENERGY {BraskMatchRules.StartEnergy:0.0} / {BraskMatchRules.MaxEnergy:0}"), 19, UiTextAnchor.MiddleLeft, Gold, new(-330f, 110f), new(190f, 34f));
        var barBack = kit.CenterRect(barRect, "EnergyBarBg", new(-60f, 108f), new(500f, 26f));
        BraskUiKit.AddImage(barBack, new Color(0.02f, 0.05f, 0.09f));
        var outline = barBack.AddComponent<UiOutline>();
        outline.EffectColor = new Color(1f, 0.56f, 0.08f, 0.7f);
        outline.EffectDistance = new Vector2(2f, -2f);
        // The right anchor sets the fill's length, here half the bar until UpdateEnergy moves it;
        // the offsets keep 3 units clear on each side.
        energyFill = BraskUiKit.AddImage(kit.AnchoredRect(barBack, "EnergyFill", Vector2.Zero, new(0.5f, 1f), new(3f, 3f), new(-3f, -3f)), new Color(0.1f, 0.6f, 1f));
        nextText = kit.MakeText(barRect, "NEXT", 16, UiTextAnchor.MiddleCenter, Muted, new(425f, 108f), new(155f, 66f));
        for (int i = 0; i < HandSlots; i++) BuildCardSlot(barRect, i);
        BuildBattleNotices(topRect, barRect, outline);

        resultPanel = kit.MakePanel(battleRoot, Vector2.Zero, new(900f, 620f), new Color(0.025f, 0.06f, 0.12f, 0.98f));
        resultTitle = kit.MakeText(resultPanel, BraskResultTexts.Title(MatchOutcome.LocalWin), 50, UiTextAnchor.MiddleCenter, Gold, new(0f, 190f), new(780f, 70f));
        resultMessage = kit.MakeText(resultPanel, "", 22, UiTextAnchor.MiddleCenter, Color.White, new(0f, 55f), new(760f, 190f));
        resultMessage.HorizontalOverflow = UiHorizontalOverflow.Wrap;
        resultBackButton = kit.MakeButton(resultPanel, BraskScreenTexts.ReturnToMenu, new(0f, -205f), new(420f, 72f), Blue, ReturnToMenu, 21);
        resultPanel.SceneObject.SetActive(false);
        BuildLeavePrompt();
    }

    private void BuildCardSlot(UiRect cardBar, int slot)
    {
        // The slots are centred at x = -375, -125, 125 and 375, which leaves 25 units between
        // cards 225 wide. The lambda captures this call's own slot parameter, so each button keeps
        // its own index.
        var button = kit.MakeButton(cardBar, "CARD", new(250f * slot - 375f, -30f), new(225f, 170f), Panel2, () => SelectCard(slot), 15);
        var rect = button.GetComponent<UiRect>()!;
        var label = button.SceneObject.GetComponentInChildren<UiText>(true)!;
        var image = kit.MakeRawImage(rect, null, new(0f, 26f), new(132f, 106f));
        var labelRect = label.GetComponent<UiRect>()!;
        labelRect.AnchoredPosition = new Vector2(0f, -60f);
        labelRect.SizeDelta = new Vector2(205f, 50f);
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = 16;
        // The three lists grow together, which keeps one index valid for a slot's button, label
        // and picture.
        cardButtons.Add(button);
        cardTexts.Add(label);
        cardImages.Add(image);
    }

    /// <summary>Brings the battle layer up to date with the match controller.</summary>
    public void UpdateBattleHud()
    {
        var match = BraskMatchController.Instance;
        if (match == null)
        {
            if (battleTitle != null) BraskUiKit.SetText(battleTitle, PreparingTitle);
            return;
        }
        // The identity is optional: without one, or with a blank label, the fixed title stands in
        // and the line under it stays empty.
        var identity = ui.frontEnd?.GetComponent<BraskMatchIdentity>();
        string versus = identity?.GetVersusLabel() is { } label && !string.IsNullOrWhiteSpace(label) ? label : "VORNHALD";
        UpdateBanner(match, identity, versus);
        UpdateEnergy(match);
        UpdateHand(match);
        // The next card is compared by kind alone, so the same kind coming up again needs no new
        // text.
        if (match.PlayerDeck is { } deck && nextText != null && shownNext != deck.NextCard)
        {
            shownNext = deck.NextCard;
            nextText.Text = $"NEXT\n{deck.NextCard}\nE {UnitStats.Create(deck.NextCard).energyCost}";
        }
        // Has to come before the return below and also run after the end, since it is what takes
        // the leave button and the prompt away.
        UpdateBattleNotices(match);
        if (!match.MatchEnded)
        {
            // Clears a result still on screen when the current match is not over.
            if (resultPanel is { SceneObject.ActiveSelf: true }) resultPanel.SceneObject.SetActive(false);
            return;
        }
        ShowResult(match, versus);
    }

    private void UpdateBanner(BraskMatchController match, BraskMatchIdentity? identity, string versus)
    {
        var clock = BraskClockReading.Of(match);
        int seconds = clock.TotalSeconds;
        int suffix = (int)clock.Phase;
        // The player lines under the title are rewritten only inside this branch, so a change in
        // them alone waits until the seconds, the phase or the versus label changes.
        if (battleTitle != null && (seconds != shownSeconds || suffix != shownSuffix || !string.Equals(versus, shownVersus, StringComparison.Ordinal)))
        {
            shownSeconds = seconds;
            shownSuffix = suffix;
            shownVersus = versus;
            string tail = clock.Phase switch
            {
                BraskClockPhase.Overtime => " • OVERTIME",
                BraskClockPhase.DoubleEnergy => " • DOUBLE ENERGY",
                _ => "",
            };
            // Both numbers are padded to two digits: 2 minutes and 5 seconds in overtime read
            // "02:05 • OVERTIME".
            battleTitle.Text = $"{versus}     {clock.Minutes:00}:{clock.Seconds:00}{tail}";
            if (battleSub != null)
                BraskUiKit.SetText(battleSub, identity != null ? identity.GetLocalLine(BraskScreenTexts.You, " • ") + "\n" + identity.GetRemoteLine(BraskScreenTexts.Rival, " • ") : "");
        }
    }

    private void UpdateEnergy(BraskMatchController match)
    {
        // Compares at the precision shown: 4.26 and 4.31 both round to 43 tenths, so going from
        // one to the other leaves the text alone.
        int tenths = (int)MathF.Round(match.playerEnergy * 10f);
        if (energyText != null && tenths != shownEnergyTenths)
        {
            shownEnergyTenths = tenths;
            energyText.Text = string.Create(CultureInfo.InvariantCulture, $"{match.playerEnergy:0.0} / {BraskMatchRules.MaxEnergy:0}");
        }
        // The bar moves on every update, outside the check on tenths, so it glides while the
        // number steps.
        if (energyFill != null) energyFill.GetComponent<UiRect>()!.AnchorMax = new Vector2(EnergyFillFraction(match.playerEnergy, match.maxEnergy), 1f);
    }

    private void UpdateHand(BraskMatchController match)
    {
        var hand = match.PlayerDeck?.Hand;
        for (int i = 0; i < cardButtons.Count; i++)
        {
            var button = cardButtons[i];
            // Without a deck all slots are hidden, and with a short hand the surplus ones; cards
            // beyond the last button are not shown.
            if (hand == null || i >= hand.Count)
            {
                if (button.SceneObject.ActiveSelf) button.SceneObject.SetActive(false);
                continue;
            }
            if (!button.SceneObject.ActiveSelf) button.SceneObject.SetActive(true);
            var kind = hand[i];
            var stats = UnitStats.Create(kind);
            // A missing collection or a kind with no entry in it counts as level 1.
            int level = match.Collection?.Get(kind)?.level ?? 1;
            if (shownCards[i] != kind || shownLevels[i] != level)
            {
                shownCards[i] = kind;
                shownLevels[i] = level;
                cardTexts[i].Text = $"{kind}\nLV {level}  |  E {stats.energyCost}";
                cardImages[i].Texture = Brask3DArt.UnitCard(kind);
            }
            // The tolerance lets a card be picked when the energy sum lies a rounding error below
            // its cost.
            button.Interactable = !match.MatchEnded && match.playerEnergy + BraskMatchController.EnergyTolerance >= stats.energyCost;
            // The selection is matched by kind, not by slot, so two cards of the selected kind
            // would both light up.
            if (button.TargetGraphic is UiImage target) target.Color = kind == match.SelectedUnit ? SelectedCard : IdleCard;
        }
    }

    /// <summary>
    /// Runs on every update after the end, not just once, so a reward line or a permission to
    /// return that arrives late still gets shown.
    /// </summary>
    private void ShowResult(BraskMatchController match, string versus)
    {
        if (resultPanel == null) return;
        if (!resultPanel.SceneObject.ActiveSelf) resultPanel.SceneObject.SetActive(true);
        // The bootstrap's outcome, when it has one, goes before the match's for the title and the
        // colour.
        var outcome = battleBootstrap?.ShownOutcome ?? match.Outcome;
        string title = BraskResultTexts.Title(outcome);
        var colour = outcome switch
        {
            MatchOutcome.LocalWin => Green,
            MatchOutcome.RemoteWin => Red,
            _ => Gold,
        };
        if (resultTitle != null)
        {
            BraskUiKit.SetText(resultTitle, title);
            resultTitle.Color = colour;
        }
        string reward, cards = "";
        // The bootstrap decides if there is one. Otherwise an offline match can always be left,
        // and an online one only when ui.online exists and reports that it is no longer in a
        // match.
        bool canReturn = battleBootstrap?.CanReturnToMenu ?? (!match.OnlineMode || ui.online is { InOnlineMatch: false });
        if (match.OnlineMode)
        {
            // Takes the bootstrap's line first, then the last reward summary if it is not blank,
            // and until either exists says that the server is still checking.
            reward = battleBootstrap?.OnlineRewardLine(ValidatingOnServer)
                ?? (ui.online != null && !string.IsNullOrWhiteSpace(ui.online.LastRewardSummary) ? ui.online.LastRewardSummary : ValidatingOnServer);
        }
        else if (battleBootstrap is { PracticeBooksNothing: true })
        {
            reward = BraskPrototypeBootstrap.PracticeSignedInLine;
        }
        else
        {
            // Only this branch fills the card text; in the other two it stays empty and its
            // separator is dropped with it.
            reward = PracticeReward(match.Outcome);
            cards = battleBootstrap?.cardRewardMessage ?? "";
        }
        if (resultBackButton != null)
        {
            resultBackButton.Interactable = canReturn;
            var label = resultBackButton.SceneObject.GetComponentInChildren<UiText>(true);
            if (label != null) BraskUiKit.SetText(label, canReturn ? BraskScreenTexts.ReturnToMenu : BraskScreenTexts.WaitingForServer);
        }
        string note = battleBootstrap?.ResultNote ?? "";
        string opponent = battleBootstrap?.PracticeOpponentLine ?? "";
        // The text depends on these five values alone. With no opponent, reward "R", cards "C" and
        // note "N", the versus line is followed by a blank line, "R • C" and then "N". Anything
        // new in the message has to join the tuple as well.
        if (resultMessage != null) BraskUiKit.SetText(resultMessage, resultTexts.For((versus, opponent, reward, cards, note)));
    }

    private const string ValidatingOnServer = "Validating result and rewards on server...";

    // The reward line says everything booked: the practice amounts and the card copies granted with them.
    // A practice battle names its opponent under the versus line.
    private readonly BraskCachedText<(string Versus, string Opponent, string Reward, string Cards, string Note)> resultTexts =
        new(static v => v.Versus + (v.Opponent.Length > 0 ? "\n" + v.Opponent : "") + "\n\n" + v.Reward + (string.IsNullOrWhiteSpace(v.Cards) ? "" : " • " + v.Cards)
            + (v.Note.Length > 0 ? "\n" + v.Note : ""));

    /// <summary>
    /// Looks the hand up at the moment of the tap, so the slot selects the card it holds now; a tap
    /// with no match, no deck or an empty slot is ignored.
    /// </summary>
    private void SelectCard(int slot)
    {
        var match = BraskMatchController.Instance;
        var hand = match?.PlayerDeck?.Hand;
        if (match == null || hand == null || slot >= hand.Count) return;
        match.SelectUnit(hand[slot]);
    }

    private void ReturnToMenu()
    {
        // Hides the battle before asking for the reload, so neither the result nor the HUD stays
        // visible while the request is pending.
        resultPanel?.SceneObject.SetActive(false);
        battleRoot?.SceneObject.SetActive(false);
        ui.Scene.RequestReload();
    }
}
