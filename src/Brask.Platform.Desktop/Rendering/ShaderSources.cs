using System.Text;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// GLSL 330 sources of the scene renderer. Surface programs are assembled per feature set (see
/// <see cref="SurfaceFeatures"/>). Instances arrive at attributes 9..15 (see <see cref="SurfaceInstance"/>).
/// </summary>
internal static class ShaderSources
{
    public const int InstanceAttribute = 9;
    public const int MaxDirectionalLights = 4;
    public const int MaxPointLights = 8;

    /// <summary>Texture unit of the key light's depth map.</summary>
    public const int ShadowUnit = 1;

    public static string SurfaceVertex(SurfaceFeatures features) => Header(features).Append(VertexBody).ToString();

    /// <summary>
    /// The pixel shader for <paramref name="features"/>: with <paramref name="baked"/>, its lights,
    /// ambient light and fog are written in as constants; without, they are read from uniforms.
    /// </summary>
    public static string SurfaceFragment(SurfaceFeatures features, BakedLighting? baked = null)
    {
        var source = Header(features);
        if (baked != null) baked.WriteFog(source);
        else source.Append(FogUniforms);
        source.Append(Fog);
        if ((features & SurfaceFeatures.Lit) != 0)
        {
            source.Append(LightTerms);
            if (baked != null) baked.WriteLights(source);
            else source.Append(LightUniforms);
            source.Append(Shading);
        }
        return source.Append(FragmentBody).ToString();
    }

    private static StringBuilder Header(SurfaceFeatures features)
    {
        var source = new StringBuilder("#version 330\n");
        foreach (var feature in Enum.GetValues<SurfaceFeatures>())
            if (feature is not (SurfaceFeatures.None or SurfaceFeatures.All) && features.HasFlag(feature))
                source.Append("#define ").Append(feature.ToString().ToUpperInvariant()).Append('\n');
        return source.Append("uniform vec3 cameraPosition;\n");
    }

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceFinish;
        layout(location = 15) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        uniform vec2 textureScale;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 surfaceColor;
        #ifdef LIT
        flat out vec4 surfaceFinish;
        flat out vec3 surfaceEmission;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if defined(HARDSHADOWS) || defined(SOFTSHADOWS)
        // Where the point lies in the key light's depth maps, and its depth there less the bias.
        // Worked out per vertex: the light's projection is orthographic, so the coordinates are
        // affine in the position and interpolate exactly, and a pixel shader on a software
        // rasterizer pays for every uniform it reads.
        uniform mat4 lightViewProjection;
        uniform float shadowBias;
        uniform float shadowNormalOffset;
        out vec3 fragShadowCoords;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(instanceTransform);
            // Inverse-transpose for scale and rotation: divide by each axis' squared scale.
            vec3 scaleSquared = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scaleSquared, vec3(1e-8)));
            fragPosition = world.xyz;
        #if defined(HARDSHADOWS) || defined(SOFTSHADOWS)
            vec4 clip = lightViewProjection * vec4(world.xyz + normalize(fragNormal) * shadowNormalOffset, 1.0);
            fragShadowCoords = clip.xyz / clip.w * 0.5 + 0.5 - vec3(0.0, 0.0, shadowBias);
        #endif
            surfaceColor = instanceColor;
        #ifdef LIT
            surfaceFinish = instanceFinish;
            surfaceEmission = instanceEmission.rgb;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * textureScale;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D mainTexture;
        #endif
        flat in vec4 surfaceColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = surfaceColor;
        #ifdef TEXTURED
            albedo *= texture(mainTexture, fragTexCoord);
        #endif
        #ifdef LIT
            vec3 color = shade(fragPosition, normalize(fragNormal), albedo);
        #else
            vec3 color = albedo.rgb;
        #endif
            // Bright emission on solid parts is scaled back as a whole rather than clipped channel by
            // channel, so a glowing blue stays blue and a glowing orange stays orange on an 8-bit
            // target. Fading effects keep their clipped, washed-out brightness while they blend.
            color /= mix(1.0, max(1.0, max(color.r, max(color.g, color.b))), step(0.999, albedo.a));
            finalColor = vec4(fogged(color, fragPosition), albedo.a);
        }
        """;

    private const string FogUniforms = """
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;

        """;

    private const string Fog = """
        vec3 fogged(vec3 color, vec3 position)
        {
        #ifdef FOG
            float visible = clamp((fogEnd - length(cameraPosition - position)) / max(fogEnd - fogStart, 1e-4), 0.0, 1.0);
            return mix(fogColor, color, visible);
        #else
            return color;
        #endif
        }

        """;

    /// <summary>The material's finish, which lights reach the batch's layer, and what one light adds to a surface.</summary>
    private const string LightTerms = """
        // The material's finish (metallic, smoothness, the highlight's exponent times log2 e and its
        // scale, worked out once per material) and emission, from the part's instance.
        flat in vec4 surfaceFinish;
        flat in vec3 surfaceEmission;
        uniform int lightMask;
        struct Surface
        {
            vec3 diffuse;
            vec3 specular;
            float exponent;
            float specularScale;
        };

        // pow(n.h, shininess) as exp(shininess * (n.h - 1)): the same lobe where it is bright, at one
        // exponential instead of a logarithm and an exponential. The exponent comes times log2 e.
        float highlight(vec3 n, vec3 l, vec3 v, float exponent)
        {
            return exp2(exponent * (max(dot(n, normalize(l + v)), 0.0) - 1.0));
        }

        // Lights facing away or out of range add nothing through the clamps; a software rasterizer
        // computes both sides of a branch anyway.
        vec3 directionalLight(vec3 n, vec3 v, vec3 towardLight, vec3 color, float shade, Surface s)
        {
            float nl = max(dot(n, towardLight), 0.0);
            float spec = highlight(n, towardLight, v, s.exponent) * s.specularScale;
            return color * (nl * shade) * (s.diffuse + s.specular * spec);
        }

        vec3 pointLight(vec3 n, vec3 v, vec3 position, vec3 lightPosition, vec3 color, float inverseRangeSquared, Surface s)
        {
            vec3 d = lightPosition - position;
            float distanceSquared = dot(d, d);
            vec3 l = d * inversesqrt(max(distanceSquared, 1e-8));
            float nl = max(dot(n, l), 0.0);
            float falloff = max(1.0 - distanceSquared * inverseRangeSquared, 0.0);
            falloff *= falloff;
            float spec = highlight(n, l, v, s.exponent) * s.specularScale;
            return color * (nl * falloff) * (s.diffuse + s.specular * spec);
        }

        """;

    /// <summary>The lights read from uniforms, for lights that keep changing.</summary>
    private const string LightUniforms = """
        uniform vec3 ambient;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int shadowLight;
        uniform float shadowStrength;
        #define shadowDirection directionalDirection[shadowLight]
        #define shadowLightBit (1 << shadowLight)
        vec3 lightsOn(vec3 position, vec3 n, vec3 v, Surface s, float shadowShade)
        {
            vec3 color = vec3(0.0);
            for (int i = 0; i < directionalCount; i++)
            {
                if ((lightMask & (1 << i)) == 0) continue;
                color += directionalLight(n, v, -directionalDirection[i], directionalColor[i], i == shadowLight ? shadowShade : 1.0, s);
            }
            for (int i = 0; i < pointCount; i++)
            {
                if ((lightMask & (1 << (i + 4))) == 0) continue;
                color += pointLight(n, v, position, pointPosition[i], pointColor[i], 1.0 / (pointRange[i] * pointRange[i]), s);
            }
            return color;
        }

        """;

    /// <summary>Shadow lookups and the whole of a lit surface's colour.</summary>
    private const string Shading = """
        #if defined(HARDSHADOWS) || defined(SOFTSHADOWS)
        #define SHADOWS
        in vec3 fragShadowCoords;
        uniform float shadowTexel;
        #ifdef HARDWARESHADOWS
        uniform sampler2DShadow shadowMap;
        // Bilinear: four texels compared and blended by the sampler.
        float litBy(vec2 at, float reference)
        {
            return texture(shadowMap, vec3(at, reference));
        }
        #else
        uniform sampler2D shadowMap;
        float litBy(vec2 at, float reference)
        {
            return reference > texture(shadowMap, at).r ? 0.0 : 1.0;
        }
        #endif

        float lightReaching()
        {
            vec3 coords = fragShadowCoords;
            if (coords.x <= 0.0 || coords.x >= 1.0 || coords.y <= 0.0 || coords.y >= 1.0 || coords.z >= 1.0) return 1.0;
            float reference = coords.z;
        #ifdef SOFTSHADOWS
        #ifdef HARDWARESHADOWS
            float step = 0.5;
        #else
            float step = 1.0;
        #endif
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += litBy(coords.xy + vec2(x, y) * step * shadowTexel, reference);
            lit *= 0.25;
        #else
            float lit = litBy(coords.xy, reference);
        #endif
            return mix(1.0, lit, shadowStrength);
        }
        #endif

        vec3 shade(vec3 position, vec3 n, vec4 albedo)
        {
            vec3 v = normalize(cameraPosition - position);
            Surface s;
            float metallic = surfaceFinish.x;
            s.diffuse = albedo.rgb * (1.0 - metallic);
            s.specular = mix(vec3(0.04), albedo.rgb, metallic);
            s.exponent = surfaceFinish.z;
            s.specularScale = surfaceFinish.w;
            float shadowShade = 1.0;
        #ifdef SHADOWS
            // Looked up once, outside the lights: inside, a software rasterizer ran the lookups once per light.
            if ((lightMask & shadowLightBit) != 0 && dot(n, shadowDirection) < 0.0)
                shadowShade = lightReaching();
        #endif
            return ambient * (s.diffuse + s.specular * 0.5) + lightsOn(position, n, v, s, shadowShade) + surfaceEmission;
        }

        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 lightViewProjection;
        void main()
        {
            gl_Position = lightViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;
}
