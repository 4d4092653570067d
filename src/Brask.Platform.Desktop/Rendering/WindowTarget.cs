using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Where the window's cameras draw when anti-aliasing is on: a multisampled picture resolved onto
/// the window, or, with the edge filter, a plain one smoothed along its edges on the way. The
/// filter is the default on software GL, whose rasterizer runs a surface's whole shader for every
/// pixel block a small triangle touches when multisampling, which costs many times the filter.
/// A window larger than the picture may be gets a smaller picture of its shape, stretched over it
/// with bilinear filtering (which smooths its edges as well).
/// </summary>
internal sealed class WindowTarget : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private OffscreenTarget? target;
    private int samples;
    private bool filterEdges;
    private GpuProgram? edgeFilter;
    private GpuProgram? copy;

    /// <summary>The size of the picture the window's cameras draw into this frame.</summary>
    public (int Width, int Height) Picture { get; private set; }

    /// <summary>
    /// The framebuffer the window's cameras draw into this frame: 0, the window itself, when
    /// anti-aliasing is off and the window is within <paramref name="maxPixels"/> (0: no limit).
    /// </summary>
    public uint Begin(int width, int height, int antiAliasing, bool useEdgeFilter, int maxPixels)
    {
        Picture = PictureSize(width, height, maxPixels);
        bool stretched = Picture != (width, height);
        if ((antiAliasing <= 1 && !stretched) || width <= 0 || height <= 0)
        {
            Release();
            Picture = (width, height);
            return 0;
        }
        int wanted = useEdgeFilter || stretched ? 1 : antiAliasing;
        if (target == null || target.Width != Picture.Width || target.Height != Picture.Height || samples != wanted)
        {
            Release();
            target = new OffscreenTarget(Picture.Width, Picture.Height, wanted, filtered: true);
            samples = wanted;
        }
        filterEdges = useEdgeFilter && !stretched;
        return target.DrawTarget;
    }

    /// <summary>The window's size, or, when it has more than <paramref name="maxPixels"/>, its shape scaled down to about that many.</summary>
    public static (int Width, int Height) PictureSize(int width, int height, int maxPixels)
    {
        if (maxPixels <= 0 || (long)width * height <= maxPixels) return (width, height);
        double scale = Math.Sqrt(maxPixels / ((double)width * height));
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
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
        var program = filterEdges ? edgeFilter ??= new GpuProgram(null, EdgeFilterSource) : copy ??= new GpuProgram(null, CopySource);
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
            new Rectangle(0, 0, WindowSurface.Width, WindowSurface.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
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
