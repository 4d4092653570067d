using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>The battle camera with its framing for the screen, and the lights and fog of the field.</summary>
public static class BraskBattleStage
{
    public const string KeyLightName = "Arena_Key_Light";
    public const string FillLightName = "Arena_Fill_Light";

    public static readonly Vector3 CameraPosition = new(0f, 25.6f, -19.2f);
    public static readonly Vector3 CameraTarget = new(0f, 0.48f, 0.95f);
    public const float CameraFieldOfView = 43f;

    /// <summary>The narrowest screen (width over height) that the 43-degree view frames whole; taller ones widen the view, wider ones get a column of this aspect.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>
    /// The vertical field of view for a screen of this aspect: 43 degrees down to the reference
    /// 9:16, and wider on taller screens, so that they see the field as wide as a 9:16 screen does.
    /// </summary>
    public static float FieldOfViewFor(float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return CameraFieldOfView;
        float halfHeight = MathF.Tan(CameraFieldOfView * MathF.PI / 360f) * ReferenceAspect / aspect;
        return 2f * MathF.Atan(halfHeight) * 180f / MathF.PI;
    }

    /// <summary>Keeps the view framing the field as the window changes shape.</summary>
    public static void FitToScreen(Camera? camera)
    {
        if (camera != null && !camera.IsRemoved) camera.FieldOfView = FieldOfViewFor(camera.Aspect);
    }

    /// <summary>The scene's main camera (made when there is none), placed over the field.</summary>
    public static Camera SetUpCamera(Scene scene)
    {
        var main = SceneRendering.Of(scene).MainCamera;
        var camera = main is { IsActiveAndEnabled: true } ? main : scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.MakeMain();
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        // A screen wider than the reference shows the portrait field whole, in a centred column.
        camera.MaxAspect = ReferenceAspect;
        camera.FieldOfView = FieldOfViewFor(camera.Aspect);
        camera.NearClip = 0.1f;
        camera.FarClip = 105f;
        camera.BackgroundColor = new Color(0.025f, 0.045f, 0.075f, 1f);
        return camera;
    }

    /// <summary>The ambient light, the fog, and a warm key light with a cool fill.</summary>
    public static void SetUpLighting(Scene scene)
    {
        var settings = SceneRendering.Of(scene).Settings;
        settings.AmbientLight = new Color(0.5f, 0.54f, 0.6f);
        settings.Fog = true;
        settings.FogColor = new Color(0.055f, 0.075f, 0.095f);
        settings.FogStart = 24f;
        settings.FogEnd = 58f;
        CreateDirectionalLight(scene, KeyLightName, new Color(1f, 0.84f, 0.66f), 1.72f, LightShadows.Soft, new Vector3(48f, -28f, 0f));
        CreateDirectionalLight(scene, FillLightName, new Color(0.26f, 0.54f, 1f), 0.78f, LightShadows.None, new Vector3(62f, 145f, 0f));
    }

    private static void CreateDirectionalLight(Scene scene, string name, Color color, float intensity, LightShadows shadows, Vector3 rotation)
    {
        var lightObject = scene.CreateObject(name);
        lightObject.Transform.Rotation = Euler.ToQuaternion(rotation);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        light.Shadows = shadows;
    }
}
