using System.Numerics;

namespace BraskGame.Platform.Desktop;

/// <summary>The lights one camera render uses, as uniform arrays, and which of them casts the shadow map.</summary>
internal sealed class FrameLights
{
    private readonly Light[] directional = new Light[ShaderSources.MaxDirectionalLights];
    private readonly Light[] point = new Light[ShaderSources.MaxPointLights];

    public Vector3[] DirectionalDirections { get; } = new Vector3[ShaderSources.MaxDirectionalLights];
    public Vector3[] DirectionalColors { get; } = new Vector3[ShaderSources.MaxDirectionalLights];
    public Vector3[] PointPositions { get; } = new Vector3[ShaderSources.MaxPointLights];
    public Vector3[] PointColors { get; } = new Vector3[ShaderSources.MaxPointLights];
    public float[] PointRanges { get; } = new float[ShaderSources.MaxPointLights];

    public int DirectionalCount { get; private set; }
    public int PointCount { get; private set; }

    /// <summary>Index among the directional lights of the one drawing the shadow map, or -1.</summary>
    public int ShadowIndex { get; private set; } = -1;

    public Light? ShadowLight => ShadowIndex >= 0 ? directional[ShadowIndex] : null;

    public void Collect(SceneRendering rendering, Camera camera, ShadowQuality quality)
    {
        DirectionalCount = 0;
        PointCount = 0;
        ShadowIndex = -1;
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f || (light.CullingMask & camera.CullingMask) == 0) continue;
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            if (light.Type == LightType.Directional && DirectionalCount < directional.Length)
            {
                if (ShadowIndex < 0 && light.Shadows != LightShadows.None && quality != ShadowQuality.Disable) ShadowIndex = DirectionalCount;
                directional[DirectionalCount] = light;
                DirectionalDirections[DirectionalCount] = Vector3.Normalize(light.Direction);
                DirectionalColors[DirectionalCount++] = color;
            }
            else if (light.Type == LightType.Point && PointCount < point.Length)
            {
                point[PointCount] = light;
                PointPositions[PointCount] = light.Transform.Position;
                PointRanges[PointCount] = Math.Max(light.Range, 1e-3f);
                PointColors[PointCount++] = color;
            }
        }
    }

    /// <summary>Bit i: directional light i lights the layer; bit 4 + i: point light i does.</summary>
    public int MaskFor(int layer)
    {
        int mask = 0;
        for (int i = 0; i < DirectionalCount; i++)
            if (directional[i].Lights(layer)) mask |= 1 << i;
        for (int i = 0; i < PointCount; i++)
            if (point[i].Lights(layer)) mask |= 1 << (i + 4);
        return mask;
    }

    public void Clear()
    {
        Array.Clear(directional);
        Array.Clear(point);
    }
}
