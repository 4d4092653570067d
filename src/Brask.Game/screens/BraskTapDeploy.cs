using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The player's taps on the field: a tap above the card bar that meets the ground deploys the
/// selected card there, and one that cannot (or that the server refuses later) says why.
/// </summary>
internal sealed class BraskTapDeploy(BraskPrototypeBootstrap battle)
{
    private Vector2? lastSentTap;

    /// <summary>
    /// Where a tap at a screen point lands on the ground plane, or why it cannot land: in the card
    /// bar, or off the ground (beside the camera's picture, or its ray never meets the ground).
    /// </summary>
    public static DeployRefusal Refusal(Camera camera, Vector2 screenPoint, float screenHeight, out Vector3 ground)
    {
        ground = default;
        if (screenHeight - screenPoint.Y < BraskPrototypeBootstrap.CardBarHeight(screenHeight)) return DeployRefusal.CardBar;
        if (!camera.PixelRect.Contains(screenPoint.X, screenPoint.Y)) return DeployRefusal.OffField;
        return camera.ScreenPointToRay(screenPoint).TryIntersectHorizontalPlane(0f, out ground) ? DeployRefusal.None : DeployRefusal.OffField;
    }

    /// <summary>Deploys on this frame's tap, if there is one the battle takes.</summary>
    public void Update()
    {
        var match = battle.match;
        var cam = battle.cam;
        if (match == null || match.MatchEnded || cam == null || cam.IsRemoved) return;
        if (!Input.PointerPressedThisFrame || Input.IsPointerOverControl || battle.LeavePromptOpen) return;
        var at = Input.PointerPosition;
        if (!battle.ModernUiActive && OverImmediateHudControl(match, cam, at)) return;
        var refusal = Refusal(cam, at, Input.ScreenHeight, out var ground);
        var card = match.SelectedUnit;
        if (refusal == DeployRefusal.None && !match.TryDeployPlayerUnit(ground)) refusal = match.LastRefusal;
        if (refusal == DeployRefusal.None)
        {
            lastSentTap = at;
            // Online the card takes effect at the tick the server stamps; until then it shows as waiting.
            if (battle.onlineMode) battle.PendingPlays.Show(card, ground);
            return;
        }
        battle.ShowRefusal(refusal, at);
    }

    /// <summary>The server refused the oldest play still on its way: its ring goes, and the tap that sent it hears why.</summary>
    public void OnPlayRejected(string reason)
    {
        battle.PendingPlays.DropOldest();
        battle.ShowRefusal(DeployRefusal.ServerRejected, lastSentTap, reason);
    }

    /// <summary>The immediate-mode hand cards and leave button catch their own presses.</summary>
    private static bool OverImmediateHudControl(BraskMatchController match, Camera cam, Vector2 screenPoint)
    {
        var area = cam is { IsRemoved: false } battleCamera ? battleCamera.PixelRect : new Rect(0f, 0f, Input.ScreenWidth, Input.ScreenHeight);
        float scale = MathF.Min(1f, area.Width / BraskGuiScale.MinimumGuiWidth);
        float width = area.Width / scale, height = area.Height / scale;
        var point = (screenPoint - new Vector2(area.X, area.Y)) / scale;
        if (BraskPrototypeBootstrap.LeaveButtonRect(width).Contains(point.X, point.Y)) return true;
        var hand = match.PlayerDeck?.Hand;
        for (int i = 0; hand != null && i < hand.Count; i++)
            if (BraskPrototypeBootstrap.HandCardRect(i, width, height).Contains(point.X, point.Y)) return true;
        return false;
    }
}
