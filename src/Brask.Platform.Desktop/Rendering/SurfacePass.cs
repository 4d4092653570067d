using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Draws surface batches with their programs: a program is made current, and given the render's
/// camera, fog, lights and shadow-map uniforms, once for each run of batches that share it.
/// </summary>
internal sealed class SurfacePass(BatchDrawer drawer, TextureCache textures, FrameLights lights)
{
    private SurfaceProgramSet programs = null!;
    private RenderSettings settings = null!;
    private Camera camera = null!;
    private Matrix4x4 viewProjection;
    private ShadowMap? shadowMap;

    /// <summary>
    /// Starts a render's surfaces: drawn with <paramref name="programs"/> and, where
    /// <paramref name="shadowMap"/> is given, shadowed by the lights' shadow light through it.
    /// </summary>
    public void Begin(SurfaceProgramSet programs, RenderSettings settings, Camera camera, Matrix4x4 viewProjection, ShadowMap? shadowMap)
    {
        this.programs = programs;
        this.settings = settings;
        this.camera = camera;
        this.viewProjection = viewProjection;
        this.shadowMap = shadowMap;
    }

    /// <summary>Draws the batches in order; the first one's program is always made current anew.</summary>
    public void Draw(List<DrawBatch> batches, InstanceBuffer instances)
    {
        GpuProgram? current = null;
        foreach (var batch in batches)
        {
            var program = programs.Get(batch.Features);
            if (program != current) BeginProgram(program, batch.Features);
            current = program;
            DrawBatch(program, batch, instances);
        }
    }

    private void BeginProgram(GpuProgram program, SurfaceFeatures features)
    {
        program.Use();
        program.Set(program.Location("viewProjection"), viewProjection);
        program.Set(program.Location("cameraPosition"), camera.Transform.Position);
        program.Set(program.Location("fogColor"), Rgb(settings.FogColor));
        program.Set(program.Location("fogStart"), settings.FogStart);
        program.Set(program.Location("fogEnd"), settings.FogEnd);
        program.Set(program.Location("mainTexture"), 0);
        if ((features & SurfaceFeatures.Lit) != 0) SetLighting(program);
    }

    private void SetLighting(GpuProgram lit)
    {
        lit.Set(lit.Location("ambient"), Rgb(settings.AmbientLight));
        lit.Set(lit.Location("directionalCount"), lights.DirectionalCount);
        lit.Set(lit.Location("directionalDirection"), lights.DirectionalDirections.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("directionalColor"), lights.DirectionalColors.AsSpan(0, lights.DirectionalCount));
        lit.Set(lit.Location("pointCount"), lights.PointCount);
        lit.Set(lit.Location("pointPosition"), lights.PointPositions.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointColor"), lights.PointColors.AsSpan(0, lights.PointCount));
        lit.Set(lit.Location("pointRange"), lights.PointRanges.AsSpan(0, lights.PointCount));
        if (shadowMap == null) return;
        var light = lights.ShadowLight!;
        lit.Set(lit.Location("shadowLight"), lights.ShadowIndex);
        lit.Set(lit.Location("shadowMap"), ShaderSources.ShadowUnit);
        lit.Set(lit.Location("lightViewProjection"), shadowMap.LightViewProjection);
        lit.Set(lit.Location("shadowTexel"), 1f / shadowMap.Size);
        lit.Set(lit.Location("shadowStrength"), Math.Clamp(light.ShadowStrength, 0f, 1f));
        lit.Set(lit.Location("shadowBias"), 0.04f / shadowMap.DepthRange);
        lit.Set(lit.Location("shadowNormalOffset"), shadowMap.TexelWorldSize * 1.5f);
        Rlgl.ActiveTextureSlot(ShaderSources.ShadowUnit);
        Rlgl.EnableTexture(shadowMap.FrameTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawBatch(GpuProgram program, DrawBatch batch, InstanceBuffer instances)
    {
        if ((batch.Features & SurfaceFeatures.Textured) != 0)
        {
            var material = batch.Material!;
            program.Set(program.Location("textureScale"), material.MainTextureScale);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textures.Get(material.MainTexture!).Id);
        }
        if ((batch.Features & SurfaceFeatures.Lit) != 0) program.Set(program.Location("lightMask"), lights.MaskFor(batch.Layer));
        drawer.Draw(instances, batch);
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
}
