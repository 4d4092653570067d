using System.Globalization;
using System.Numerics;
using System.Text;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// A render's lights, ambient light and fog as values that a surface program can have written in
/// as constants. A software rasterizer reads every uniform a pixel shader uses separately for each
/// pixel (and an array element indexed in a loop through a per-pixel gather), which costs more than
/// the lighting itself; constants cost nothing to read. Programs built on these values hold only
/// while the values stay the same, so they are compared every render.
/// </summary>
internal sealed class BakedLighting
{
    private readonly Vector3[] directions = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] directionalColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] pointRanges = new float[ShaderSources.MaxPointLights];
    private int directionalCount;
    private int pointCount;
    private int shadowIndex;
    private float shadowStrength;
    private Vector3 ambient;
    private Vector3 fogColor;
    private float fogStart;
    private float fogEnd;

    public void Capture(FrameLights lights, RenderSettings settings, bool shadows)
    {
        directionalCount = lights.DirectionalCount;
        pointCount = lights.PointCount;
        lights.DirectionalDirections.AsSpan(0, directionalCount).CopyTo(directions);
        lights.DirectionalColors.AsSpan(0, directionalCount).CopyTo(directionalColors);
        lights.PointPositions.AsSpan(0, pointCount).CopyTo(pointPositions);
        lights.PointColors.AsSpan(0, pointCount).CopyTo(pointColors);
        lights.PointRanges.AsSpan(0, pointCount).CopyTo(pointRanges);
        shadowIndex = shadows ? lights.ShadowIndex : -1;
        shadowStrength = shadows ? Math.Clamp(lights.ShadowLight!.ShadowStrength, 0f, 1f) : 0f;
        ambient = Rgb(settings.AmbientLight);
        fogColor = Rgb(settings.FogColor);
        fogStart = settings.FogStart;
        fogEnd = settings.FogEnd;
    }

    public void CopyFrom(BakedLighting other)
    {
        directionalCount = other.directionalCount;
        pointCount = other.pointCount;
        other.directions.CopyTo(directions, 0);
        other.directionalColors.CopyTo(directionalColors, 0);
        other.pointPositions.CopyTo(pointPositions, 0);
        other.pointColors.CopyTo(pointColors, 0);
        other.pointRanges.CopyTo(pointRanges, 0);
        shadowIndex = other.shadowIndex;
        shadowStrength = other.shadowStrength;
        ambient = other.ambient;
        fogColor = other.fogColor;
        fogStart = other.fogStart;
        fogEnd = other.fogEnd;
    }

    public BakedLighting Copy()
    {
        var copy = new BakedLighting();
        copy.CopyFrom(this);
        return copy;
    }

    public bool SameAs(BakedLighting other) =>
        directionalCount == other.directionalCount && pointCount == other.pointCount && shadowIndex == other.shadowIndex
        && shadowStrength.Equals(other.shadowStrength) && ambient.Equals(other.ambient) && fogColor.Equals(other.fogColor)
        && fogStart.Equals(other.fogStart) && fogEnd.Equals(other.fogEnd)
        && directions.AsSpan(0, directionalCount).SequenceEqual(other.directions.AsSpan(0, directionalCount))
        && directionalColors.AsSpan(0, directionalCount).SequenceEqual(other.directionalColors.AsSpan(0, directionalCount))
        && pointPositions.AsSpan(0, pointCount).SequenceEqual(other.pointPositions.AsSpan(0, pointCount))
        && pointColors.AsSpan(0, pointCount).SequenceEqual(other.pointColors.AsSpan(0, pointCount))
        && pointRanges.AsSpan(0, pointCount).SequenceEqual(other.pointRanges.AsSpan(0, pointCount));

    /// <summary>The fog's values as GLSL constants.</summary>
    public void WriteFog(StringBuilder source) => source
        .Append("const vec3 fogColor = ").Append(Glsl(fogColor)).Append(";\n")
        .Append("const float fogStart = ").Append(Glsl(fogStart)).Append(";\n")
        .Append("const float fogEnd = ").Append(Glsl(fogEnd)).Append(";\n");

    /// <summary>
    /// The lights as GLSL: the ambient light, the shadow's light and strength, and
    /// <c>lightsOn</c>, one call per light with its values written in.
    /// </summary>
    public void WriteLights(StringBuilder source)
    {
        var shadowDirection = shadowIndex >= 0 ? directions[shadowIndex] : Vector3.Zero;
        source.Append("const vec3 ambient = ").Append(Glsl(ambient)).Append(";\n")
            .Append("const float shadowStrength = ").Append(Glsl(shadowStrength)).Append(";\n")
            .Append("const vec3 shadowDirection = ").Append(Glsl(shadowDirection)).Append(";\n")
            .Append("const int shadowLightBit = ").Append(shadowIndex >= 0 ? 1 << shadowIndex : 0).Append(";\n")
            .Append("vec3 lightsOn(vec3 position, vec3 n, vec3 v, Surface s, float shadowShade)\n{\n    vec3 color = vec3(0.0);\n");
        for (int i = 0; i < directionalCount; i++)
            source.Append("    if ((lightMask & ").Append(1 << i).Append(") != 0) color += directionalLight(n, v, ")
                .Append(Glsl(-directions[i])).Append(", ").Append(Glsl(directionalColors[i]))
                .Append(i == shadowIndex ? ", shadowShade" : ", 1.0").Append(", s);\n");
        for (int i = 0; i < pointCount; i++)
            source.Append("    if ((lightMask & ").Append(1 << (i + ShaderSources.MaxDirectionalLights)).Append(") != 0) color += pointLight(n, v, position, ")
                .Append(Glsl(pointPositions[i])).Append(", ").Append(Glsl(pointColors[i])).Append(", ")
                .Append(Glsl(1f / (pointRanges[i] * pointRanges[i]))).Append(", s);\n");
        source.Append("    return color;\n}\n");
    }

    private static string Glsl(Vector3 value) => $"vec3({Glsl(value.X)}, {Glsl(value.Y)}, {Glsl(value.Z)})";

    /// <summary>A float literal GLSL reads back as the same value; anything not finite as 0.</summary>
    private static string Glsl(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
}
