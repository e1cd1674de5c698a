namespace FeralArena.Platform.Rendering;

/// <summary>The lighting shader (sun and its shadow, point and spot lights, ambient, fog in one pass), the shadow pass and the sky.</summary>
internal static class Shaders
{
    /// <summary>Point and spot lights one draw takes; the renderer picks them per object.</summary>
    public const int MaxLights = LightSelection.MaxPerObject;

    /// <summary>
    /// Where every instanced shader takes its per-copy matrix (four slots from here). Left to the linker, the
    /// depth shader, which reads only positions, put it on the texcoord and normal slots, and the mesh's vertex
    /// array kept that binding (to a freed buffer) for the lit pass: NaN normals, black copies.
    /// Past raylib's default attribute slots, so no mesh attribute is ever overwritten.
    /// </summary>
    public const int InstanceTransformLocation = 9;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float normalBias;
        uniform vec3 sunDir;
        out vec4 shadowPos;
        #endif
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // The cofactors: the inverse transpose times the determinant, which normalising takes
            // out but for its sign; three cross products instead of an inverse at every vertex.
            mat3 m = mat3(model);
            mat3 nmat = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            if (dot(m[0], nmat[0]) < 0.0) nmat = -nmat;
            // The world position once, then the view: not a matrix product at every vertex.
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            mat3 nmat = mat3(matNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            fragUv = vertexTexCoord * uvScale;
            fragNormal = normalize(nmat * vertexNormal);
        #ifdef SHADOWS
            // Looked up a little off the surface, along its normal, more where the sun grazes it: no acne
            // where the lit side meets the dark side, and no gap under what stands on it.
            float grazing = 1.0 - clamp(abs(dot(fragNormal, sunDir)), 0.0, 1.0);
            shadowPos = lightVP * vec4(fragPos + fragNormal * normalBias * (1.0 + 3.0 * grazing), 1.0);
        #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        #ifdef SHADOWS
        in vec4 shadowPos;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowFade;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform vec3 rimLight;
        uniform int unlit;
        #if LIGHTS > 0
        // xyz position, w range; xyz colour, w cosine of the inner cone; xyz axis, w cosine of the outer cone (below -1: no cone).
        uniform vec4 lightPosRange[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDirCone[LIGHTS];
        #endif
        out vec4 finalColor;
        #ifdef SHADOWS
        // 1 in sunlight, 0 in shadow, for a surface that faces the sun by ndl. The map compares and
        // blends the four nearest texels itself (a depth texture with comparison on), so edges are smooth.
        float SunShadow(float ndl)
        {
            vec3 p = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Steeper to the sun, a larger margin: near a thin rim the lit side and the side the map holds meet.
            float z = p.z - 0.0004 - min(0.0008 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.05), 0.003);
            return texture(shadowMap, vec3(p.xy, z));
        }
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 color = base.rgb;
            float dist = length(fragPos - viewPos);
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float sun = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOWS
                if (sun > 0.0)
                {
                    float fade = clamp((dist - shadowFade.x) / (shadowFade.y - shadowFade.x), 0.0, 1.0);
                    // Where the sun only grazes a surface the smoothed normal of a low-poly mesh can light a facet
                    // that the map holds as turned away: there the shadow eases out instead of striping it.
                    float weight = smoothstep(0.05, 0.3, sun);
                    if (fade < 1.0 && weight > 0.0) sun *= mix(1.0, SunShadow(sun), weight * (1.0 - fade));
                }
        #endif
                // Light from the sky above, less from the ground below.
                float hemi = 0.8 + 0.2 * n.y;
                vec3 light = ambient * hemi + sunColor * sun;
        #if LIGHTS > 0
                // A fixed count, unrolled by the compiler: a loop bound by a uniform, with the arrays
                // indexed by its counter, cost software GL most of a frame even with no light bound.
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 d = lightPosRange[i].xyz - fragPos;
                    float len = length(d);
                    float x = len / lightPosRange[i].w;
                    float w = clamp(1.0 - x * x, 0.0, 1.0);
                    vec3 l = d / max(len, 1e-4);
                    float k = w * w * max(dot(n, l), 0.0);
                    float cosOuter = lightDirCone[i].w;
                    if (cosOuter >= -1.0)
                    {
                        float c = clamp((dot(-l, lightDirCone[i].xyz) - cosOuter) / max(lightColor[i].w - cosOuter, 1e-4), 0.0, 1.0);
                        k *= c * c * (3.0 - 2.0 * c);
                    }
                    light += lightColor[i].rgb * k;
                }
        #endif
                color = base.rgb * light;
                if (rimLight.r + rimLight.g + rimLight.b > 0.0)
                {
                    float edge = 1.0 - max(dot(n, normalize(viewPos - fragPos)), 0.0);
                    color += rimLight * (edge * edge) * (0.5 + 0.5 * base.rgb);
                }
            }
            color += emission;
            if (unlit == 0 && fogRange.y > fogRange.x)
            {
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The sun's shadow map: depth only, from the light's box.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The light counts the lighting shader is built for; a draw takes the smallest that holds its lights, the rest bound dark.</summary>
    public static ReadOnlySpan<int> LightTiers => [0, 2, 4, MaxLights];

    /// <summary>Fills a program's slots from <paramref name="from"/> on with lights that add nothing: black, with a range and no cone.</summary>
    public static void PadLights(Span<System.Numerics.Vector4> posRange, Span<System.Numerics.Vector4> color, Span<System.Numerics.Vector4> dirCone, int from)
    {
        posRange[from..].Fill(new System.Numerics.Vector4(0f, 0f, 0f, 1f));
        color[from..].Fill(System.Numerics.Vector4.Zero);
        dirCone[from..].Fill(new System.Numerics.Vector4(0f, -1f, 0f, -2f));
    }

    /// <summary>The smallest of <see cref="LightTiers"/> that holds <paramref name="lights"/>.</summary>
    public static int LightTier(int lights) => lights <= 0 ? 0 : lights <= 2 ? 1 : lights <= 4 ? 2 : 3;

    /// <summary>The lighting shader's vertex and fragment sources for one combination.</summary>
    public static (string Vertex, string Fragment) Lit(bool instanced, bool shadowed, int tier)
    {
        var lights = "LIGHTS " + LightTiers[tier].ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] defines = instanced && shadowed ? ["INSTANCED", "SHADOWS", lights] : instanced ? ["INSTANCED", lights] : shadowed ? ["SHADOWS", lights] : [lights];
        return (Variant(LitVertex, defines), Variant(LitFragment, defines));
    }

    /// <summary>A shader source with <paramref name="defines"/> (such as "INSTANCED") switched on after its version line.</summary>
    public static string Variant(string source, params ReadOnlySpan<string> defines)
    {
        var end = source.IndexOf('\n') + 1;
        var head = new System.Text.StringBuilder(source[..end]);
        foreach (var d in defines)
        {
            head.Append("#define ").Append(d).Append('\n');
        }

        return head.Append(source.AsSpan(end)).ToString();
    }

    /// <summary>
    /// The depth of a sprite's fully opaque texels and nothing else, drawn before the meshes: they
    /// are then spared the pixels it covers whole. The vertex stage is the sprite batch's own, so
    /// the sprite drawn later meets the very same depth.
    /// </summary>
    public const string CoverVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CoverFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a * fragColor.a < 1.0) discard;
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 screenSize;
        // A rectangle in screen pixels, put on the far plane.
        void main() { gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - (vertexPosition.y / screenSize.y * 2.0), 1.0, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        // x cover (0: a clear sky, no cloud work at all), y scale (cycles per unit of the cloud plane), zw drift.
        uniform vec4 clouds;
        uniform vec3 cloudColor;
        out vec4 finalColor;
        float Hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float Noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(Hash(i), Hash(i + vec2(1.0, 0.0)), f.x), mix(Hash(i + vec2(0.0, 1.0)), Hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy / screenSize) * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.6))
                              : mix(skyHorizon, skyGround, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 12.0) * 0.15);
            if (clouds.x > 0.0 && h > 0.02)
            {
                // A flat layer overhead, seen through the direction: far clouds crowd to the horizon.
                vec2 p = dir.xz / (h + 0.08) * clouds.y + clouds.zw;
                float n = Noise(p) * 0.55 + Noise(p * 2.1 + 3.7) * 0.3 + Noise(p * 4.3 + 9.1) * 0.15;
                float cover = smoothstep(1.0 - clouds.x, 1.05 - clouds.x * 0.5, n);
                // Lit tops towards the sun, a soft grey belly, and thinning into the haze at the horizon.
                vec3 cloud = cloudColor * (0.82 + 0.18 * smoothstep(0.45, 0.9, n)) + sunColor * pow(s, 6.0) * 0.25;
                c = mix(c, cloud, cover * smoothstep(0.02, 0.2, h) * 0.92);
            }
            // The disc over the clouds, with its glow.
            c += sunColor * (smoothstep(0.9994, 0.9997, s) * 1.6 + pow(s, 600.0) * 0.8);
            finalColor = vec4(c, 1.0);
        }
        """;
}
