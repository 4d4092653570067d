using System.Globalization;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The battle's immediate-mode heads-up display: clock and versus banner, energy, both badges, the
/// hand as buttons, the next card and the result panel. Keys 1 to 4 pick the hand's cards too.
/// </summary>
public sealed partial class BraskPrototypeBootstrap
{
    private const string DetectingLocation = "Detecting player location...";

    private readonly BraskCachedText<(string Versus, int Minutes, int Seconds, string Suffix)> clockText =
        new(static v => string.Create(CultureInfo.InvariantCulture, $"{v.Versus}     {v.Minutes:00}:{v.Seconds:00}{v.Suffix}"));
    private readonly BraskCachedText<long> energyText =
        new(static tenths => string.Create(CultureInfo.InvariantCulture, $"Energy: {tenths / 10.0:0.0}/10"));
    private readonly BraskCachedText<long> lowEnergyText =
        new(static tenths => string.Create(CultureInfo.InvariantCulture, $"Energy: {tenths / 10.0:0.0}/10  LOW!"));
    // The identities change only when they are set, so their texts are kept until then.
    private PlayerGeoIdentity? shownLocal, shownRemote;
    private string versusLabel = "", localBadge = "", remoteBadge = "";
    private bool identityTextsReady;
    private readonly BraskCachedText<(UnitKind Kind, bool Selected, int Level, int Cost, bool Low)>[] handTexts =
        [NewHandText(), NewHandText(), NewHandText(), NewHandText()];
    private readonly BraskCachedText<(UnitKind Kind, int Cost)> nextText =
        new(static v => string.Create(CultureInfo.InvariantCulture, $"NEXT\n{v.Kind}\n{v.Cost}"));

    protected override void OnGui()
    {
        if (match == null) return;
        SelectByKeys(match);
        if (Watching)
        {
            var (replayWidth, _) = cam is { IsRemoved: false } view ? BraskGuiScale.Apply(view.PixelRect) : BraskGuiScale.Apply();
            DrawReplayControls(replayWidth);
        }
        if (ModernUiActive) return;
        Gui.Skin.ButtonFontSize = 16;
        Gui.Skin.LabelFontSize = 18;
        Gui.Skin.BoxFontSize = 16;
        var (width, height) = cam is { IsRemoved: false } battleCamera ? BraskGuiScale.Apply(battleCamera.PixelRect) : BraskGuiScale.Apply();
        RefreshIdentityTexts();
        string versus = matchIdentity == null || string.IsNullOrWhiteSpace(versusLabel) ? DetectingLocation : versusLabel;
        Gui.Label(new Rect(20f, 15f, 900f, 40f), ClockText(match, versus));
        bool energyFlash = Notices.EnergyFlashOn(Now);
        if (energyFlash) Gui.Box(new Rect(12f, 50f, 230f, 32f), "");
        Gui.Label(new Rect(20f, 48f, 350f, 35f), energyFlash ? lowEnergyText.For(EnergyTenths(match.playerEnergy)) : energyText.For(EnergyTenths(match.playerEnergy)));
        if (matchIdentity != null)
        {
            Gui.Label(new Rect(20f, 78f, 700f, 30f), localBadge);
            Gui.Label(new Rect(width - 420f, 20f, 400f, 30f), remoteBadge);
        }
        DrawHand(match, width, height);
        DrawNotices(match, width, height);
        if (match.MatchEnded) DrawResultPanel(width, height, versus);
        else if (LeavePromptOpen) DrawLeavePrompt(width, height);
    }

    /// <summary>Where the "LEAVE" button of the running battle is drawn, right of the energy line.</summary>
    public static Rect LeaveButtonRect(float screenWidth) => new(screenWidth - 130f, 56f, 110f, 34f);

    private void DrawNotices(BraskMatchController controller, float width, float height)
    {
        if (!controller.MatchEnded && Gui.Button(LeaveButtonRect(width), "LEAVE")) RequestLeave();
        if (ConnectionNotice.Length > 0) Gui.Box(new Rect(width / 2f - 280f, 112f, 560f, 34f), ConnectionNotice);
        if (CountdownText.Length > 0) Gui.Box(new Rect(width / 2f - 190f, height / 2f - 50f, 380f, 60f), CountdownText);
        float now = Now;
        if (Notices.MessageVisible(now)) Gui.Box(new Rect(width / 2f - 280f, height - 160f, 560f, 40f), Notices.Message);
        if (Notices.MarkerVisible(now) && Notices.Marker is { } at)
        {
            var point = (at - Gui.Origin) / Gui.Scale;
            Gui.Box(new Rect(point.X - 18f, point.Y - 18f, 36f, 36f), "X");
        }
    }

    private void DrawLeavePrompt(float width, float height)
    {
        float x0 = width / 2f - 230f, y0 = height / 2f - 110f;
        Gui.Box(new Rect(x0, y0, 460f, 220f), LeaveTitle);
        Gui.Label(new Rect(x0 + 40f, y0 + 60f, 380f, 40f), onlineMode ? LeaveOnlineText : LeavePracticeText);
        if (Gui.Button(new Rect(x0 + 40f, y0 + 140f, 170f, 48f), "LEAVE")) ConfirmLeave();
        if (Gui.Button(new Rect(x0 + 250f, y0 + 140f, 170f, 48f), "STAY")) CancelLeave();
    }

    /// <summary>The width of one hand card on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static float HandCardWidth(float screenWidth) => MathF.Min((screenWidth - 120f) / 4.2f, 150f);

    /// <summary>Where hand card <paramref name="index"/> is drawn, along the bottom of the screen.</summary>
    public static Rect HandCardRect(int index, float screenWidth, float screenHeight)
    {
        float cardWidth = HandCardWidth(screenWidth);
        return new Rect((cardWidth + 8f) * index + 15f, screenHeight - 108f, cardWidth, 80f);
    }

    /// <summary>Where the "RETURN TO MENU" button of the result panel is drawn.</summary>
    public static Rect ReturnButtonRect(float screenWidth, float screenHeight) =>
        new(screenWidth / 2f - 250f + 145f, screenHeight / 2f - 137.5f + 215f, 210f, 42f);

    private static void SelectByKeys(BraskMatchController controller)
    {
        var hand = controller.PlayerDeck.Hand;
        for (int i = 0; i < hand.Count && i < 4; i++)
            if (Input.KeyPressed(InputKey.Digit1 + i)) controller.SelectUnit(hand[i]);
    }

    private void RefreshIdentityTexts()
    {
        if (matchIdentity == null) return;
        var local = matchIdentity.LocalPlayer;
        var remote = matchIdentity.RemotePlayer;
        if (identityTextsReady && ReferenceEquals(local, shownLocal) && ReferenceEquals(remote, shownRemote)) return;
        shownLocal = local;
        shownRemote = remote;
        identityTextsReady = true;
        versusLabel = matchIdentity.GetVersusLabel();
        localBadge = matchIdentity.GetLocalLine("YOU", ": ");
        remoteBadge = matchIdentity.GetRemoteLine("RIVAL", ": ");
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
            if (Gui.Button(HandCardRect(i, width, height), caption)) controller.SelectUnit(kind);
        }
        float step = HandCardWidth(width) + 8f;
        var next = deck.NextCard;
        Gui.Box(new Rect(step * 4f + 25f, height - 100f, 100f, 62f), nextText.For((next, UnitStats.Create(next).energyCost)));
    }

    private void DrawResultPanel(float width, float height, string versus)
    {
        var outcome = ShownOutcome;
        float x0 = width / 2f - 250f, y0 = height / 2f - 137.5f;
        Gui.Box(new Rect(x0, y0, 500f, 275f), outcome switch
        {
            MatchOutcome.LocalWin => "VICTORY",
            MatchOutcome.RemoteWin => "DEFEAT",
            _ => "DRAW",
        });
        if (!onlineMode) Gui.Label(new Rect(x0 + 85f, y0 + 24f, 350f, 30f), PracticeOpponentLine);
        Gui.Label(new Rect(x0 + 85f, y0 + 55f, 350f, 35f), outcome switch
        {
            MatchOutcome.LocalWin => "You won the battle",
            MatchOutcome.RemoteWin => "Rival won the battle",
            _ => "Battle ended in a draw",
        });
        Gui.Label(new Rect(x0 + 85f, y0 + 95f, 350f, 35f), versus);
        Gui.Label(new Rect(x0 + 70f, y0 + 135f, 390f, 35f), RewardLine(outcome));
        string note = ResultNote;
        Gui.Label(new Rect(x0 + 115f, y0 + 170f, 300f, 30f), note.Length > 0 || onlineMode ? note : cardRewardMessage);
        if (CanReturnToMenu)
        {
            if (Gui.Button(ReturnButtonRect(width, height), "RETURN TO MENU")) Scene.RequestReload();
        }
        else Gui.Box(ReturnButtonRect(width, height), "WAITING FOR SERVER...");
    }

    private string RewardLine(MatchOutcome outcome)
    {
        if (onlineMode) return OnlineRewardLine("Result validation by server...");
        if (PracticeBooksNothing) return PracticeSignedInLine;
        return BraskResultTexts.PracticeReward(outcome, "  ");
    }

    private static BraskCachedText<(UnitKind Kind, bool Selected, int Level, int Cost, bool Low)> NewHandText() =>
        new(static v => string.Create(CultureInfo.InvariantCulture,
            $"{(v.Selected ? "★ " : "")}{v.Kind}{(v.Level >= 0 ? " Lv." + v.Level : "")}\nEnergy {v.Cost}{(v.Low ? " [LOW]" : "")}"));
}
