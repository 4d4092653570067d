using BraskGame.Platform;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The executable's scene on a platform where the canvas UI cannot start: while the front end is
/// created no shader can be found, so it falls back to its immediate-mode pages and battle HUD.
/// The shaders are back once it exists, so the battle builds its models as usual. A reload builds
/// it the same way.
/// </summary>
internal static class LegacyGameScene
{
    public static void Build(Scene scene)
    {
        var shaders = Graphics.Shaders;
        Graphics.Shaders = new ShaderLibrary();
        // Pictures cached by earlier tests would let the canvas start without a shader.
        Brask3DArt.Icons.Clear();
        Brask3DArt.Plates.Clear();
        Brask3DArt.UnitCards.Clear();
        try
        {
            GameScene.Build(scene);
        }
        finally
        {
            Graphics.Shaders = shaders;
        }
    }
}
