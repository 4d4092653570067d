namespace BraskGame.Platform.Desktop;

/// <summary>GLSL 330 sources of the scene renderer. Instance matrices arrive at attribute 9..12.</summary>
internal static class ShaderSources
{
    public const int InstanceAttribute = 9;
    public const int MaxDirectionalLights = 4;
    public const int MaxPointLights = 8;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform vec2 textureScale;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(instanceTransform);
            // Inverse-transpose for scale and rotation: divide by each axis' squared scale.
            vec3 scaleSquared = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scaleSquared, vec3(1e-8)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * textureScale;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>The lit shader with shadow lookups that compare in the sampler (bilinear, four texels each).</summary>
    public static readonly string LitFragmentHardwareShadows = LitFragment
        .Replace("uniform sampler2D shadowMap;", "uniform sampler2DShadow shadowMap;")
        .Replace(ManualLookups, HardwareLookups);

    private const string ManualLookups = """
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += reference > texture(shadowMap, coords.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                lit /= 9.0;
            }
            else lit = reference > texture(shadowMap, coords.xy).r ? 0.0 : 1.0;
        """;

    private const string HardwareLookups = """
                for (int x = -1; x <= 1; x += 2)
                    for (int y = -1; y <= 1; y += 2)
                        lit += texture(shadowMap, vec3(coords.xy + vec2(x, y) * 0.5 * shadowTexel, reference));
                lit /= 4.0;
            }
            else lit = texture(shadowMap, vec3(coords.xy, reference));
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 baseColor;
        uniform float metallic;
        uniform float smoothness;
        uniform vec3 emission;
        uniform int useTexture;
        uniform sampler2D mainTexture;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform int lightMask;
        uniform int directionalCount;
        uniform vec3 directionalDirection[4];
        uniform vec3 directionalColor[4];
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int shadowLight;
        uniform int receiveShadows;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform int shadowSoft;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform float shadowNormalOffset;
        out vec4 finalColor;

        float lightReaching(vec3 position, vec3 normal)
        {
            vec4 clip = lightViewProjection * vec4(position + normal * shadowNormalOffset, 1.0);
            vec3 coords = clip.xyz / clip.w * 0.5 + 0.5;
            if (coords.x <= 0.0 || coords.x >= 1.0 || coords.y <= 0.0 || coords.y >= 1.0 || coords.z >= 1.0) return 1.0;
            float reference = coords.z - shadowBias;
            float lit = 0.0;
            if (shadowSoft == 1)
            {
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += reference > texture(shadowMap, coords.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                lit /= 9.0;
            }
            else lit = reference > texture(shadowMap, coords.xy).r ? 0.0 : 1.0;
            return mix(1.0, lit, shadowStrength);
        }

        void main()
        {
            vec4 albedo = baseColor;
            if (useTexture == 1) albedo *= texture(mainTexture, fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 toCamera = cameraPosition - fragPosition;
            vec3 v = normalize(toCamera);
            vec3 diffuseColor = albedo.rgb * (1.0 - metallic);
            vec3 specularColor = mix(vec3(0.04), albedo.rgb, metallic);
            float shininess = exp2(10.0 * smoothness + 1.0);
            float specularScale = (shininess + 8.0) / 25.1327 * smoothness;
            vec3 color = ambient * (diffuseColor + specularColor * 0.5);
            // Looked up once, outside the light loop: a software rasterizer runs a branch's texture
            // lookups whenever any pixel of its block takes it, so inside the loop they ran once per light.
            float shadowShade = 1.0;
            if (shadowLight >= 0 && receiveShadows == 1 && (lightMask & (1 << shadowLight)) != 0 && dot(n, directionalDirection[shadowLight]) < 0.0)
                shadowShade = lightReaching(fragPosition, n);
            for (int i = 0; i < directionalCount; i++)
            {
                if ((lightMask & (1 << i)) == 0) continue;
                vec3 l = -directionalDirection[i];
                float nl = dot(n, l);
                if (nl <= 0.0) continue;
                float shade = i == shadowLight ? shadowShade : 1.0;
                float spec = pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularScale;
                color += directionalColor[i] * (nl * shade) * (diffuseColor + specularColor * spec);
            }
            for (int i = 0; i < pointCount; i++)
            {
                if ((lightMask & (1 << (i + 4))) == 0) continue;
                vec3 d = pointPosition[i] - fragPosition;
                float distance = length(d);
                if (distance >= pointRange[i]) continue;
                vec3 l = d / max(distance, 1e-4);
                float nl = dot(n, l);
                if (nl <= 0.0) continue;
                float falloff = 1.0 - (distance * distance) / (pointRange[i] * pointRange[i]);
                falloff *= falloff;
                float spec = pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularScale;
                color += pointColor[i] * (nl * falloff) * (diffuseColor + specularColor * spec);
            }
            color += emission;
            if (fogEnabled == 1)
            {
                float visible = clamp((fogEnd - length(toCamera)) / max(fogEnd - fogStart, 1e-4), 0.0, 1.0);
                color = mix(fogColor, color, visible);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 baseColor;
        uniform int useTexture;
        uniform sampler2D mainTexture;
        uniform vec3 cameraPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 color = baseColor;
            if (useTexture == 1) color *= texture(mainTexture, fragTexCoord);
            if (fogEnabled == 1)
            {
                float visible = clamp((fogEnd - length(cameraPosition - fragPosition)) / max(fogEnd - fogStart, 1e-4), 0.0, 1.0);
                color.rgb = mix(fogColor, color.rgb, visible);
            }
            finalColor = color;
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
