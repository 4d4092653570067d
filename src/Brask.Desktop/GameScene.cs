using BraskGame.Platform;

namespace BraskGame.Desktop;

/// <summary>Builds the game's one scene.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Brask");
    }
}
