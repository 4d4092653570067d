using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Where the window's cameras draw when anti-aliasing is on: a multisampled picture resolved onto
/// the window, or, with the edge filter, a plain one smoothed along its edges on the way. The
/// filter is the default on software GL, whose rasterizer runs a surface's whole shader for every
/// pixel block a small triangle touches when multisampling, which costs many times the filter.
/// </summary>
internal sealed class WindowTarget : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private OffscreenTarget? target;
    private int samples;
    private GpuProgram? edgeFilter;
    private GpuProgram? copy;

    /// <summary>The framebuffer the window's cameras draw into this frame: 0, the window itself, when anti-aliasing is off.</summary>
    public uint Begin(int width, int height, int antiAliasing, bool useEdgeFilter)
    {
        if (antiAliasing <= 1 || width <= 0 || height <= 0)
        {
            Release();
            return 0;
        }
        int wanted = useEdgeFilter ? 1 : antiAliasing;
        if (target == null || target.Width != width || target.Height != height || samples != wanted)
        {
            Release();
            target = new OffscreenTarget(width, height, wanted, filtered: true);
            samples = wanted;
        }
        return target.DrawTarget;
    }

    /// <summary>Puts the picture drawn since <see cref="Begin"/> onto the window.</summary>
    public void Present()
    {
        if (target == null) return;
        if (target.Multisampled)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, target.DrawTarget);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            GlMultisample.BlitColor(target.Width, target.Height);
            Rlgl.DisableFramebuffer();
            return;
        }
        var program = samples == 1 ? edgeFilter ??= new GpuProgram(null, EdgeFilterSource) : copy ??= new GpuProgram(null, CopySource);
        Rlgl.DisableFramebuffer();
        WindowSurface.RestoreViewport();
        var texel = new Vector2(1f / target.Width, 1f / target.Height);
        Raylib.SetShaderValue(program.Shader, program.Location("texel"), texel, ShaderUniformDataType.Vec2);
        // The picture replaces what is on the window, alpha included, as drawing there directly would.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Shader);
        var texture = target.ColorTexture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        edgeFilter?.Dispose();
        copy?.Dispose();
        edgeFilter = copy = null;
    }

    private void Release()
    {
        target?.Dispose();
        target = null;
        samples = 0;
    }

    private const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    // Luma-based edge smoothing: where the local contrast is high enough to be an edge, its
    // gradient gives the edge's direction, and the pixel becomes the mean of two filtered samples
    // along it.
    private const string EdgeFilterSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 color) { return dot(color, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // The picture is as large as the window: the pixel and its diagonal neighbours are read
            // unfiltered, which costs a software rasterizer far less than a filtered lookup.
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec4 centre = texelFetch(texture0, at, 0);
            float northWest = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float northEast = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float southWest = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float southEast = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float middle = luma(centre.rgb);
            float lowest = min(middle, min(min(northWest, northEast), min(southWest, southEast)));
            float highest = max(middle, max(max(northWest, northEast), max(southWest, southEast)));
            // Low contrast is no edge: shading gradients and triangle seams stay as drawn. Returning
            // early lets a software rasterizer skip the filtered lookups for blocks with no edge.
            if (highest - lowest < max(1.0 / 24.0, highest / 8.0))
            {
                finalColor = centre;
                return;
            }
            vec2 direction = vec2(-((northWest + northEast) - (southWest + southEast)), (northWest + southWest) - (northEast + southEast));
            float reduce = max((northWest + northEast + southWest + southEast) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(direction.x), abs(direction.y)) + reduce);
            direction = clamp(direction * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 smoothed = 0.5 * (texture(texture0, uv - direction / 6.0).rgb + texture(texture0, uv + direction / 6.0).rgb);
            finalColor = vec4(smoothed, centre.a);
        }
        """;
}
