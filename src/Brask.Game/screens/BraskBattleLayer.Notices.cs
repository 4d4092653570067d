/*
 * Builds the notices and the leave question once with the rest of the HUD, then decides on each
 * update which of them show. BuildBattleHud calls BuildBattleNotices, which needs both bars and
 * the energy outline to exist, and later BuildLeavePrompt; the panels and the mark start hidden.
 * From then on UpdateBattleHud calls UpdateBattleNotices while there is a match, running or ended.
 * The state behind the notices is the bootstrap's and is polled, not pushed: the buttons here only
 * send it requests, and the result shows at the next update.
 */
using System.Numerics;
using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>
/// The battle layer's notices: why a tap was refused (a line above the card bar, a mark where the
/// tap was, the energy gauge blinking), the connection status under the top bar, the countdown to
/// an online start, the "LEAVE" button and its question.
/// </summary>
internal sealed partial class BraskBattleLayer
{
    private static readonly Color NoticeBack = new(0.28f, 0.03f, 0.03f, 0.92f);
    private static readonly Color StatusBack = new(0.2f, 0.12f, 0.01f, 0.92f);
    /// <summary>
    /// This colour and the next repeat what BuildBattleHud gives the fill and the outline.
    /// FlashEnergy writes them back on every unlit update, so a new resting colour must be set in
    /// both places, or the gauge changes colour at its first update.
    /// </summary>
    private static readonly Color EnergyFillColour = new(0.1f, 0.6f, 1f);
    private static readonly Color EnergyOutlineColour = new(1f, 0.56f, 0.08f, 0.7f);

    public UiRect? refusalPanel { get; private set; }
    public UiRect? refusalMarker { get; private set; }
    public UiRect? connectionPanel { get; private set; }
    public UiRect? countdownPanel { get; private set; }
    public UiRect? leavePrompt { get; private set; }
    public UiText? refusalText { get; private set; }
    public UiText? connectionText { get; private set; }
    public UiText? countdownText { get; private set; }
    public UiText? leaveText { get; private set; }
    public UiButton? leaveButton { get; private set; }
    private UiOutline? energyOutline;

    private void BuildBattleNotices(UiRect topBar, UiRect cardBar, UiOutline barOutline)
    {
        if (battleRoot == null) return;
        energyOutline = barOutline;
        // The lambda reads battleBootstrap when tapped, so a bootstrap set after the build is
        // still reached; with none, the tap does nothing.
        leaveButton = kit.MakeButton(topBar, BraskScreenTexts.Leave, new(462f, -46f), new(128f, 54f), Red, () => battleBootstrap?.RequestLeave(), 18);
        (connectionPanel, connectionText) = MakeNotice(topBar, new(0f, -118f), new(820f, 54f), StatusBack, 22, Gold);
        (countdownPanel, countdownText) = MakeNotice(battleRoot, new(0f, 160f), new(620f, 130f), new Color(0.02f, 0.06f, 0.12f, 0.9f), 46, Gold);
        (refusalPanel, refusalText) = MakeNotice(cardBar, new(0f, 192f), new(900f, 60f), NoticeBack, 24, Color.White);
        // Both anchors sit on the parent's bottom-left corner, so the position PlaceMarker sets
        // counts from there and SizeDelta alone gives the size.
        refusalMarker = kit.AnchoredRect(battleRoot, "RefusedTap", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        refusalMarker.SizeDelta = new Vector2(84f, 84f);
        BraskUiKit.AddImage(refusalMarker, new Color(0.9f, 0.12f, 0.1f, 0.35f)).RaycastTarget = false;
        var cross = kit.MakeText(refusalMarker, "X", 56, UiTextAnchor.MiddleCenter, new Color(1f, 0.25f, 0.2f), Vector2.Zero, new(84f, 84f));
        cross.Bold = true;
        BraskUiKit.AddOutline(cross, new Color(0f, 0f, 0f, 0.85f), 2f);
        refusalMarker.SceneObject.SetActive(false);
    }

    private void BuildLeavePrompt()
    {
        if (battleRoot == null) return;
        leavePrompt = kit.MakePanel(battleRoot, Vector2.Zero, new(760f, 420f), new Color(0.025f, 0.06f, 0.12f, 0.98f));
        BraskUiKit.AddImage(leavePrompt, new Color(0f, 0f, 0f, 0.01f));
        kit.MakeText(leavePrompt, BraskPrototypeBootstrap.LeaveTitle, 44, UiTextAnchor.MiddleCenter, Gold, new(0f, 130f), new(700f, 64f));
        leaveText = kit.MakeText(leavePrompt, BraskPrototypeBootstrap.LeavePracticeText, 24, UiTextAnchor.MiddleCenter, Color.White, new(0f, 30f), new(680f, 80f));
        // Neither button hides the prompt itself: it goes when the bootstrap's LeavePromptOpen
        // reads false at a later update.
        kit.MakeButton(leavePrompt, BraskScreenTexts.Leave, new(-170f, -120f), new(280f, 76f), Red, () => battleBootstrap?.ConfirmLeave(), 22);
        kit.MakeButton(leavePrompt, BraskScreenTexts.Stay, new(170f, -120f), new(280f, 76f), Blue, () => battleBootstrap?.CancelLeave(), 22);
        leavePrompt.SceneObject.SetActive(false);
    }

    private (UiRect Panel, UiText Text) MakeNotice(UiRect parent, Vector2 position, Vector2 size, Color back, int fontSize, Color colour)
    {
        var panel = kit.CenterRect(parent, "Notice", position, size);
        BraskUiKit.AddImage(panel, back).RaycastTarget = false;
        // The text box stays inside the panel by 24 units of width and 8 of height, so a panel of
        // 820 by 54 holds a text of 796 by 46.
        var text = kit.MakeText(panel, "", fontSize, UiTextAnchor.MiddleCenter, colour, Vector2.Zero, new(size.X - 24f, size.Y - 8f));
        text.Bold = true;
        panel.SceneObject.SetActive(false);
        return (panel, text);
    }

    private void UpdateBattleNotices(BraskMatchController match)
    {
        var bootstrap = battleBootstrap;
        if (bootstrap == null) return;
        // One reading of the time serves the message, the mark and the flash, so all three are
        // judged at the same moment.
        float now = bootstrap.Now;
        var notices = bootstrap.Notices;
        ShowNotice(refusalPanel, refusalText, notices.MessageVisible(now) ? notices.Message : "");
        ShowNotice(connectionPanel, connectionText, bootstrap.ConnectionNotice);
        ShowNotice(countdownPanel, countdownText, bootstrap.CountdownText);
        PlaceMarker(notices.MarkerVisible(now) ? notices.Marker : null);
        FlashEnergy(notices.EnergyFlashOn(now));
        SetActive(leaveButton?.SceneObject, !match.MatchEnded);
        // The end of the match overrides an open question, so the prompt cannot stay up together
        // with the result panel.
        SetActive(leavePrompt?.SceneObject, bootstrap.LeavePromptOpen && !match.MatchEnded);
        if (leaveText != null) BraskUiKit.SetText(leaveText, bootstrap.onlineMode ? BraskPrototypeBootstrap.LeaveOnlineText : BraskPrototypeBootstrap.LeavePracticeText);
    }

    private static void ShowNotice(UiRect? panel, UiText? text, string value)
    {
        if (panel == null || text == null) return;
        SetActive(panel.SceneObject, value.Length > 0);
        // An empty value only hides the panel and leaves the old text in it; the next non-empty
        // value replaces that text.
        if (value.Length > 0) BraskUiKit.SetText(text, value);
    }

    /// <summary>Puts the mark on the refused tap: screen pixels from the top-left become canvas units from the canvas's bottom-left.</summary>
    private void PlaceMarker(Vector2? screenPoint)
    {
        if (refusalMarker == null) return;
        SetActive(refusalMarker.SceneObject, screenPoint.HasValue && ui.canvas != null);
        if (screenPoint is not { } at || ui.canvas == null) return;
        // The floor keeps the divisions below finite if the canvas reports a scale of zero.
        float scale = MathF.Max(ui.canvas.ScaleFactor, 0.0001f);
        var area = ui.canvas.ScreenArea;
        // Screen y grows downwards and canvas y upwards, so y is measured from the area's lower
        // edge. With an area of 1920 by 1080 at the origin and a scale of 1.5, a tap at (300, 180)
        // lands at (200, 600).
        refusalMarker.AnchoredPosition = new Vector2((at.X - area.X) / scale, (area.Y + area.Height - at.Y) / scale);
    }

    private void FlashEnergy(bool lit)
    {
        // All three colours are written on lit and unlit updates alike, so the blink ends without
        // any saved state to restore.
        if (energyFill != null) energyFill.Color = lit ? Red : EnergyFillColour;
        if (energyOutline != null) energyOutline.EffectColor = lit ? Red : EnergyOutlineColour;
        if (energyText != null) energyText.Color = lit ? Red : Gold;
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target != null && target.ActiveSelf != active) target.SetActive(active);
    }
}
