using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>
/// Creates the front end while no shader can be found, so that its canvas UI fails to start and the
/// immediate-mode screens take over, as on a platform that cannot draw the canvas. The shaders are
/// back once the front end exists, so battles still build their models.
/// </summary>
internal static class LegacyUi
{
    public static T Start<T>(Func<T> create)
    {
        var shaders = Graphics.Shaders;
        Graphics.Shaders = new ShaderLibrary();
        // Pictures cached by earlier tests would let the canvas start without a shader.
        Brask3DArt.Icons.Clear();
        Brask3DArt.Plates.Clear();
        Brask3DArt.UnitCards.Clear();
        try
        {
            return create();
        }
        finally
        {
            Graphics.Shaders = shaders;
        }
    }
}
