using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The battle's immediate-mode heads-up display: clock and versus banner, energy, both badges, the
/// hand as buttons, the next card, the notices, the leave question and the result panel. It reads
/// the battle its bootstrap carries and draws nothing while the canvas UI is active. Keys 1 to 4
/// pick the hand's cards too, whichever UI draws.
/// </summary>
internal sealed class BraskLegacyBattleHud(BraskPrototypeBootstrap battle)
{
    private const string DetectingLocation = "Detecting player location...";

    private readonly BraskCachedText<(string Versus, int Minutes, int Seconds, string Suffix)> clockText =
        new(static v => string.Create(CultureInfo.InvariantCulture, $"{v.Versus}     {v.Minutes:00}:{v.Seconds:00}{v.Suffix}"));
    private readonly BraskCachedText<long> energyText =
        new(static tenths => string.Create(CultureInfo.InvariantCulture, $"Energy: {tenths / 10.0:0.0}/{BraskMatchRules.MaxEnergy:0}"));
    private readonly BraskCachedText<long> lowEnergyText =
        new(static tenths => string.Create(CultureInfo.InvariantCulture, $"Energy: {tenths / 10.0:0.0}/{BraskMatchRules.MaxEnergy:0}  LOW!"));
    // The identities change only when they are set, so their texts are kept until then.
    private PlayerGeoIdentity? shownLocal, shownRemote;
    private string versusLabel = "", localBadge = "", remoteBadge = "";
    private bool identityTextsReady;
    private readonly BraskCachedText<(UnitKind Kind, bool Selected, int Level, int Cost, bool Low)>[] handTexts =
        [NewHandText(), NewHandText(), NewHandText(), NewHandText()];
    private readonly BraskCachedText<(UnitKind Kind, int Cost)> nextText =
        new(static v => string.Create(CultureInfo.InvariantCulture, $"NEXT\n{v.Kind}\n{v.Cost}"));

    /// <summary>One frame of the HUD, in the bootstrap's immediate-mode pass.</summary>
    public void Draw()
    {
        var match = battle.match;
        var cam = battle.cam;
        if (match == null) return;
        SelectByKeys(match);
        if (battle.Watching)
        {
            var (replayWidth, _) = cam is { IsRemoved: false } view ? BraskGuiScale.Apply(view.PixelRect) : BraskGuiScale.Apply();
            battle.Replay.DrawControls(match, replayWidth);
        }
        if (battle.ModernUiActive) return;
        Gui.Skin.ButtonFontSize = 16;
        Gui.Skin.LabelFontSize = 18;
        Gui.Skin.BoxFontSize = 16;
        var (width, height) = cam is { IsRemoved: false } battleCamera ? BraskGuiScale.Apply(battleCamera.PixelRect) : BraskGuiScale.Apply();
        RefreshIdentityTexts();
        string versus = battle.matchIdentity == null || string.IsNullOrWhiteSpace(versusLabel) ? DetectingLocation : versusLabel;
        Gui.Label(new Rect(20f, 15f, 900f, 40f), ClockText(match, versus));
        bool energyFlash = battle.Notices.EnergyFlashOn(battle.Now);
        if (energyFlash) Gui.Box(new Rect(12f, 50f, 230f, 32f), "");
        Gui.Label(new Rect(20f, 48f, 350f, 35f), energyFlash ? lowEnergyText.For(EnergyTenths(match.playerEnergy)) : energyText.For(EnergyTenths(match.playerEnergy)));
        if (battle.matchIdentity != null)
        {
            Gui.Label(new Rect(20f, 78f, 700f, 30f), localBadge);
            Gui.Label(new Rect(width - 420f, 20f, 400f, 30f), remoteBadge);
        }
        DrawHand(match, width, height);
        DrawNotices(match, width, height);
        if (match.MatchEnded) DrawResultPanel(width, height, versus);
        else if (battle.LeavePromptOpen) DrawLeavePrompt(width, height);
    }

    private void DrawNotices(BraskMatchController controller, float width, float height)
    {
        if (!controller.MatchEnded && Gui.Button(BraskPrototypeBootstrap.LeaveButtonRect(width), BraskScreenTexts.Leave)) battle.RequestLeave();
        if (battle.ConnectionNotice.Length > 0) Gui.Box(new Rect(width / 2f - 280f, 112f, 560f, 34f), battle.ConnectionNotice);
        string countdown = battle.CountdownText;
        if (countdown.Length > 0) Gui.Box(new Rect(width / 2f - 190f, height / 2f - 50f, 380f, 60f), countdown);
        float now = battle.Now;
        var notices = battle.Notices;
        if (notices.MessageVisible(now)) Gui.Box(new Rect(width / 2f - 280f, height - 160f, 560f, 40f), notices.Message);
        if (notices.MarkerVisible(now) && notices.Marker is { } at)
        {
            var point = (at - Gui.Origin) / Gui.Scale;
            Gui.Box(new Rect(point.X - 18f, point.Y - 18f, 36f, 36f), "X");
        }
    }

    private void DrawLeavePrompt(float width, float height)
    {
        float x0 = width / 2f - 230f, y0 = height / 2f - 110f;
        Gui.Box(new Rect(x0, y0, 460f, 220f), BraskPrototypeBootstrap.LeaveTitle);
        Gui.Label(new Rect(x0 + 40f, y0 + 60f, 380f, 40f),
            battle.onlineMode ? BraskPrototypeBootstrap.LeaveOnlineText : BraskPrototypeBootstrap.LeavePracticeText);
        if (Gui.Button(new Rect(x0 + 40f, y0 + 140f, 170f, 48f), BraskScreenTexts.Leave)) battle.ConfirmLeave();
        if (Gui.Button(new Rect(x0 + 250f, y0 + 140f, 170f, 48f), BraskScreenTexts.Stay)) battle.CancelLeave();
    }

    private static void SelectByKeys(BraskMatchController controller)
    {
        var hand = controller.PlayerDeck.Hand;
        for (int i = 0; i < hand.Count && i < 4; i++)
            if (Input.KeyPressed(InputKey.Digit1 + i)) controller.SelectUnit(hand[i]);
    }

    private void RefreshIdentityTexts()
    {
        if (battle.matchIdentity == null) return;
        var local = battle.matchIdentity.LocalPlayer;
        var remote = battle.matchIdentity.RemotePlayer;
        if (identityTextsReady && ReferenceEquals(local, shownLocal) && ReferenceEquals(remote, shownRemote)) return;
        shownLocal = local;
        shownRemote = remote;
        identityTextsReady = true;
        versusLabel = battle.matchIdentity.GetVersusLabel();
        localBadge = battle.matchIdentity.GetLocalLine(BraskScreenTexts.You, ": ");
        remoteBadge = battle.matchIdentity.GetRemoteLine(BraskScreenTexts.Rival, ": ");
    }

    private string ClockText(BraskMatchController controller, string versus)
    {
        var clock = BraskClockReading.Of(controller);
        string suffix = controller.MatchEnded ? "" : clock.Phase switch
        {
            BraskClockPhase.Overtime => "  OVERTIME • DOUBLE ENERGY",
            BraskClockPhase.DoubleEnergy => "  DOUBLE ENERGY",
            _ => "",
        };
        return clockText.For((versus, clock.Minutes, clock.Seconds, suffix));
    }

    // Energy is shown to one decimal; the text changes only when that decimal does.
    private static long EnergyTenths(float energy) => (long)Math.Round((double)energy * 10.0, MidpointRounding.AwayFromZero);

    private void DrawHand(BraskMatchController controller, float width, float height)
    {
        var deck = controller.PlayerDeck;
        if (deck == null) return;
        var hand = deck.Hand;
        for (int i = 0; i < hand.Count; i++)
        {
            var kind = hand[i];
            int cost = UnitStats.Create(kind).energyCost;
            int level = controller.Collection?.Get(kind)?.level ?? -1;
            bool low = controller.playerEnergy + BraskMatchController.EnergyTolerance < cost;
            var caption = handTexts[i % handTexts.Length].For((kind, kind == controller.SelectedUnit, level, cost, low));
            if (Gui.Button(BraskPrototypeBootstrap.HandCardRect(i, width, height), caption)) controller.SelectUnit(kind);
        }
        float step = BraskPrototypeBootstrap.HandCardWidth(width) + 8f;
        var next = deck.NextCard;
        Gui.Box(new Rect(step * 4f + 25f, height - 100f, 100f, 62f), nextText.For((next, UnitStats.Create(next).energyCost)));
    }

    private void DrawResultPanel(float width, float height, string versus)
    {
        var outcome = battle.ShownOutcome;
        bool onlineMode = battle.onlineMode;
        float x0 = width / 2f - 250f, y0 = height / 2f - 137.5f;
        Gui.Box(new Rect(x0, y0, 500f, 275f), BraskResultTexts.Title(outcome));
        if (!onlineMode) Gui.Label(new Rect(x0 + 85f, y0 + 24f, 350f, 30f), battle.PracticeOpponentLine);
        Gui.Label(new Rect(x0 + 85f, y0 + 55f, 350f, 35f), outcome switch
        {
            MatchOutcome.LocalWin => "You won the battle",
            MatchOutcome.RemoteWin => "Rival won the battle",
            _ => "Battle ended in a draw",
        });
        Gui.Label(new Rect(x0 + 85f, y0 + 95f, 350f, 35f), versus);
        Gui.Label(new Rect(x0 + 70f, y0 + 135f, 390f, 35f), RewardLine(outcome));
        string note = battle.ResultNote;
        Gui.Label(new Rect(x0 + 115f, y0 + 170f, 300f, 30f), note.Length > 0 || onlineMode ? note : battle.cardRewardMessage);
        if (battle.CanReturnToMenu)
        {
            if (Gui.Button(BraskPrototypeBootstrap.ReturnButtonRect(width, height), BraskScreenTexts.ReturnToMenu)) battle.Scene.RequestReload();
        }
        else Gui.Box(BraskPrototypeBootstrap.ReturnButtonRect(width, height), BraskScreenTexts.WaitingForServer);
    }

    private string RewardLine(MatchOutcome outcome)
    {
        if (battle.onlineMode) return battle.OnlineRewardLine("Result validation by server...");
        if (battle.PracticeBooksNothing) return BraskPrototypeBootstrap.PracticeSignedInLine;
        return BraskResultTexts.PracticeReward(outcome, "  ");
    }

    private static BraskCachedText<(UnitKind Kind, bool Selected, int Level, int Cost, bool Low)> NewHandText() =>
        new(static v => string.Create(CultureInfo.InvariantCulture,
            $"{(v.Selected ? "★ " : "")}{v.Kind}{(v.Level >= 0 ? " Lv." + v.Level : "")}\nEnergy {v.Cost}{(v.Low ? " [LOW]" : "")}"));
}
