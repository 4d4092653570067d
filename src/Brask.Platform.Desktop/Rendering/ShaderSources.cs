using System.Text;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// GLSL 330 sources of the scene renderer. Surface programs are assembled per feature set (see
/// <see cref="SurfaceFeatures"/>). Instance matrices arrive at attribute 9..12.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceAttribute = 9;
    public const int MaxDirectionalLights = 4;
    public const int MaxPointLights = 8;

    /// <summary>Texture units of the two shadow maps: casters that stay put, and the ones that moved.</summary>
    public const int StillShadowUnit = 1;
    public const int MovingShadowUnit = 2;

    public static string SurfaceVertex(SurfaceFeatures features) => Assemble(features, VertexBody);

    public static string SurfaceFragment(SurfaceFeatures features) => Assemble(features, FragmentBody(features));

    private static string Assemble(SurfaceFeatures features, string body)
    {
        var source = new StringBuilder("#version 330\n");
        foreach (var feature in Enum.GetValues<SurfaceFeatures>())
            if (feature is not (SurfaceFeatures.None or SurfaceFeatures.All) && features.HasFlag(feature))
                source.Append("#define ").Append(feature.ToString().ToUpperInvariant()).Append('\n');
        return source.Append("uniform vec3 cameraPosition;\n").Append(body).ToString();
    }

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform vec2 textureScale;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(instanceTransform);
            // Inverse-transpose for scale and rotation: divide by each axis' squared scale.
            vec3 scaleSquared = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scaleSquared, vec3(1e-8)));
            fragPosition = world.xyz;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * textureScale;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    private static string FragmentBody(SurfaceFeatures features) => (features.HasFlag(SurfaceFeatures.Lit) ? Lighting : "") + Fog + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D mainTexture;
        #endif
        uniform vec4 baseColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor;
        #ifdef TEXTURED
            albedo *= texture(mainTexture, fragTexCoord);
        #endif
        #ifdef LIT
            vec3 color = shade(fragPosition, normalize(fragNormal), albedo);
        #else
            vec3 color = albedo.rgb;
        #endif
            finalColor = vec4(fogged(color, fragPosition), albedo.a);
        }
        """;

    private const string Fog = """
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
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

    private const string Lighting = """
        uniform float metallic;
        uniform float smoothness;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform int lightMask;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        #if defined(HARDSHADOWS) || defined(SOFTSHADOWS)
        #define SHADOWS
        uniform int shadowLight;
        uniform mat4 lightViewProjection;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform float shadowNormalOffset;
        #ifdef HARDWARESHADOWS
        uniform sampler2DShadow stillShadowMap;
        uniform sampler2DShadow movingShadowMap;
        // Bilinear: four texels compared and blended by the sampler.
        float litBy(vec2 at, float reference)
        {
            return min(texture(stillShadowMap, vec3(at, reference)), texture(movingShadowMap, vec3(at, reference)));
        }
        #else
        uniform sampler2D stillShadowMap;
        uniform sampler2D movingShadowMap;
        float litBy(vec2 at, float reference)
        {
            float nearest = min(texture(stillShadowMap, at).r, texture(movingShadowMap, at).r);
            return reference > nearest ? 0.0 : 1.0;
        }
        #endif

        float lightReaching(vec3 position, vec3 normal)
        {
            vec4 clip = lightViewProjection * vec4(position + normal * shadowNormalOffset, 1.0);
            vec3 coords = clip.xyz / clip.w * 0.5 + 0.5;
            if (coords.x <= 0.0 || coords.x >= 1.0 || coords.y <= 0.0 || coords.y >= 1.0 || coords.z >= 1.0) return 1.0;
            float reference = coords.z - shadowBias;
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

        // pow(n.h, shininess) as exp(shininess * (n.h - 1)): the same lobe where it is bright, at one
        // exponential instead of a logarithm and an exponential.
        float highlight(vec3 n, vec3 l, vec3 v, float shininess)
        {
            return exp2(shininess * 1.442695 * (max(dot(n, normalize(l + v)), 0.0) - 1.0));
        }

        vec3 shade(vec3 position, vec3 n, vec4 albedo)
        {
            vec3 v = normalize(cameraPosition - position);
            vec3 diffuseColor = albedo.rgb * (1.0 - metallic);
            vec3 specularColor = mix(vec3(0.04), albedo.rgb, metallic);
            float shininess = exp2(10.0 * smoothness + 1.0);
            float specularScale = (shininess + 8.0) / 25.1327 * smoothness;
            vec3 color = ambient * (diffuseColor + specularColor * 0.5);
        #ifdef SHADOWS
            // Looked up once, outside the light loop: a software rasterizer runs a branch's texture
            // lookups whenever any pixel of its block takes it, so inside the loop they ran once per light.
            float shadowShade = 1.0;
            if ((lightMask & (1 << shadowLight)) != 0 && dot(n, directionalDirection[shadowLight]) < 0.0)
                shadowShade = lightReaching(position, n);
        #endif
            for (int i = 0; i < directionalCount; i++)
            {
                if ((lightMask & (1 << i)) == 0) continue;
                vec3 l = -directionalDirection[i];
                float nl = dot(n, l);
                if (nl <= 0.0) continue;
        #ifdef SHADOWS
                float shade = i == shadowLight ? shadowShade : 1.0;
        #else
                float shade = 1.0;
        #endif
                float spec = highlight(n, l, v, shininess) * specularScale;
                color += directionalColor[i] * (nl * shade) * (diffuseColor + specularColor * spec);
            }
            for (int i = 0; i < pointCount; i++)
            {
                if ((lightMask & (1 << (i + 4))) == 0) continue;
                vec3 d = pointPosition[i] - position;
                float distanceSquared = dot(d, d);
                float rangeSquared = pointRange[i] * pointRange[i];
                if (distanceSquared >= rangeSquared) continue;
                vec3 l = d * inversesqrt(max(distanceSquared, 1e-8));
                float nl = dot(n, l);
                if (nl <= 0.0) continue;
                float falloff = 1.0 - distanceSquared / rangeSquared;
                falloff *= falloff;
                float spec = highlight(n, l, v, shininess) * specularScale;
                color += pointColor[i] * (nl * falloff) * (diffuseColor + specularColor * spec);
            }
            return color + emission;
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
