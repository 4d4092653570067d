using BraskGame.Platform;

namespace BraskGame.Desktop;

/// <summary>
/// Builds the game's one scene: the object "Brask" that carries the menu front end, the battle
/// bootstrap, the online client and the canvas UI (both added by the front end). The scene is built again from here whenever it is reloaded, as "RETURN TO MENU" does
/// after a battle, so every battle starts from fresh components.
/// </summary>
public static class GameScene
{
    public const string MainObjectName = "Brask";

    public static void Build(Scene scene)
    {
        var main = scene.CreateObject(MainObjectName);
        // The bootstrap goes first so the front end finds it; it stays disabled until a battle starts.
        main.AddComponent<BraskPrototypeBootstrap>().Enabled = false;
        main.AddComponent<BraskFrontEnd>();
    }
}
