using BraskGame.Platform;

namespace BraskGame;

/// <summary>The account form, the world ranking and the online battle history.</summary>
public sealed partial class BraskFrontEnd
{
    private const int EmailMaxLength = 190;
    private const int PasswordMaxLength = 128;

    private void DrawAccount(float cx)
    {
        Gui.Box(new Rect(cx - 300f, 140f, 600f, 365f), "ACCOUNT");
        Gui.Label(new Rect(cx - 255f, 185f, 510f, 35f), "Guest account — save it to use on another device.");
        Gui.Label(new Rect(cx - 245f, 235f, 100f, 30f), "Email");
        accountEmail = Gui.TextField(new Rect(cx - 130f, 230f, 350f, 38f), accountEmail, EmailMaxLength);
        Gui.Label(new Rect(cx - 245f, 285f, 100f, 30f), "Password");
        accountPassword = Gui.PasswordField(new Rect(cx - 130f, 280f, 350f, 38f), accountPassword, '*', PasswordMaxLength);
        if (Gui.Button(new Rect(cx - 220f, 340f, 200f, 48f), "SAVE THIS ACCOUNT")) SaveGuestAccount();
        if (Gui.Button(new Rect(cx + 20f, 340f, 200f, 48f), "SIGN IN")) SignInAccount();
        Gui.Label(new Rect(cx - 230f, 448f, 460f, 30f), accountMessage);
        DrawBack(cx, 485f, 40f);
    }

    private void DrawLeaderboard(float cx)
    {
        Gui.Box(new Rect(cx - 360f, 125f, 720f, 500f), "WORLD RANKING");
        if (leaderboardLoading) Gui.Label(new Rect(cx - 100f, 180f, 240f, 35f), "Loading ranking...");
        DrawBack(cx, 575f, 40f);
    }

    private void DrawHistory(float cx)
    {
        Gui.Box(new Rect(cx - 360f, 125f, 720f, 500f), "BATTLE HISTORY");
        if (historyLoading) Gui.Label(new Rect(cx - 100f, 180f, 240f, 35f), "Loading history...");
        else Gui.Label(new Rect(cx - 115f, 180f, 300f, 35f), "No online battles yet.");
        DrawBack(cx, 575f, 40f);
    }
}
