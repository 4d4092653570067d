using BraskGame.Platform;

namespace BraskGame;

/// <summary>The menu state of the game: the page on screen and the player's records as loaded from storage.</summary>
public sealed partial class BraskFrontEnd : Component
{
    public enum Page
    {
        MainMenu = 0,
        Profile = 1,
        DeckBuilder = 2,
        Account = 3,
        Leaderboard = 4,
        History = 5,
        Battle = 6,
    }

    public Page CurrentPage { get; private set; } = Page.MainMenu;

    public BraskPlayerProgress Progress { get; private set; } = BraskPlayerProgress.Load();

    public BraskDeckLoadout Loadout { get; private set; } = BraskDeckLoadout.Load();

    public BraskCardCollection Collection { get; private set; } = BraskCardCollection.Load();
}
