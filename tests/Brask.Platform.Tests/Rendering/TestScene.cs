/*
 * Builds the scenes that the rendering tests draw. The constructor sets up a main camera with a
 * black background and dim grey ambient light, and callers then aim the camera, add primitives
 * with materials from Lit, and add lights. The returned renderers and lights stay connected to the
 * scene, so a test can move or alter them between frames.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>A small scene to photograph: a camera, lights and flat-coloured parts.</summary>
internal sealed class TestScene
{
    /// <summary>
    /// One library of its own serves all scenes, so Lit does not depend on what is installed in
    /// Graphics.Shaders.
    /// </summary>
    private static readonly ShaderLibrary shaders = ShaderLibrary.CreateBuiltIn();

    public TestScene()
    {
        Scene = new Scene();
        var cameraObject = Scene.CreateObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Camera.NearClip = 0.1f;
        Camera.FarClip = 100f;
        Camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        Camera.MakeMain();
        Settings.AmbientLight = new Color(0.25f, 0.25f, 0.25f);
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    public RenderSettings Settings => SceneRendering.Of(Scene).Settings;

    public static Material Lit(Color color, float emissionFactor = 0f)
    {
        var material = new Material(shaders.Find(ShaderNames.StandardLit)!) { Color = color };
        material.SetFloat(ShaderProperty.Metallic, 0f);
        material.SetFloat(ShaderProperty.Glossiness, 0.2f);
        // With a factor of 0 the keyword stays off and the material does not glow. Otherwise the
        // emission is the base colour scaled, so 0.4 with a factor of 2 becomes 0.8.
        if (emissionFactor > 0f)
        {
            material.EnableKeyword(ShaderProperty.EmissionKeyword);
            material.SetColor(ShaderProperty.EmissionColor, color * emissionFactor);
        }
        return material;
    }

    public void LookFrom(Vector3 position, Vector3 target)
    {
        // The position is set first because the direction to the target depends on where the
        // camera stands.
        Camera.Transform.Position = position;
        Camera.Transform.LookAt(target);
    }

    public MeshRenderer Add(PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, int layer = 0)
    {
        var part = Primitive.Create(Scene, shape);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Layer = layer;
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        return renderer;
    }

    public Light AddDirectional(Vector3 eulerAngles, float intensity = 1f, LightShadows shadows = LightShadows.None)
    {
        var lightObject = Scene.CreateObject("Light");
        lightObject.Transform.LocalEulerAngles = eulerAngles;
        var light = lightObject.AddComponent<Light>();
        light.Intensity = intensity;
        light.Shadows = shadows;
        return light;
    }
}
