namespace BraskGame;

/// <summary>
/// The words both interfaces show alike: the menu's buttons, the pages' titles and field names, the
/// lines shown while a call is under way, and the battle's buttons and sides.
/// </summary>
public static class BraskScreenTexts
{
    public const string OnlineBattle = "ONLINE BATTLE";
    public const string CancelSearch = "CANCEL SEARCH";
    public const string PracticeVsAi = "PRACTICE VS AI";
    public const string Profile = "PROFILE";
    public const string Deck = "DECK";
    public const string Account = "ACCOUNT";
    public const string Ranking = "RANKING";
    public const string Back = "BACK";

    public const string WorldRanking = "WORLD RANKING";
    public const string BattleHistory = "BATTLE HISTORY";
    public const string Email = "Email";
    public const string Password = "Password";
    public const string SignIn = "SIGN IN";
    public const string LogOut = "LOG OUT";

    public const string Saving = "Saving...";
    public const string SigningIn = "Signing in...";
    public const string SigningOut = "Signing out...";
    public const string LoadingRanking = "Loading ranking...";
    public const string LoadingHistory = "Loading history...";
    public const string NoOnlineBattles = "No online battles yet.";

    public const string Leave = "LEAVE";
    public const string Stay = "STAY";
    public const string You = "YOU";
    public const string Rival = "RIVAL";
    public const string ReturnToMenu = "RETURN TO MENU";
    public const string WaitingForServer = "WAITING FOR SERVER...";
}
