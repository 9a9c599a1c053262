/*
 * Keeps a table from program name to GLSL vertex and fragment text, holding the built-in programs
 * from the start and open to more through Register. Drawing code can ask ProgramOf for a shader's
 * program name, pass it to TryGet for the source, and run the text through WithDefines to get the
 * variant for a keyword set. TryGet hands back the stored text without the caller's keywords, so
 * that last step belongs to the caller. Register and TryGet share the table under one lock;
 * WithDefines works only on its arguments. Nothing here compiles GLSL, so a mistake in a program
 * shows up only when it is built.
 */
namespace Engine;

/// <summary>
/// The named GLSL 330 programs shaders draw with. A shader's keywords (its material's and the global ones) become
/// <c>#define</c> lines after the version line, so each keyword set is its own program variant. Attribute and
/// matrix names follow the window backend's conventions (vertexPosition, vertexTexCoord, vertexTexCoord2,
/// vertexNormal, vertexColor, mvp, matModel, matNormal); the main texture is texture0, the material colour
/// colDiffuse, and any other property is a uniform of the property's own name.
/// </summary>
public static class ShaderPrograms
{
    /// <summary>
    /// Shadow strength, bias and softness are settled in sunLit. A point outside the shadow map
    /// counts as fully lit. The soft filter averages 3 × 3 = 9 samples, the hard one takes a single
    /// sample: with strength 0.6 and 3 of 9 samples lit, the light keeps 1 - 0.6 × (1 - 0.333) =
    /// 0.6 of itself. The bias grows up to threefold at grazing angles and threefold again when
    /// soft, so it can reach nine times shadowParams.y.
    /// </summary>
    public const string Lit = "Lit";
    /// <summary>
    /// ProgramOf falls back to this name for every draw mode other than Lit, but only when
    /// programName is null. An empty programName is returned as it is, and TryGet then looks it up
    /// like any other name.
    /// </summary>
    public const string Unlit = "Unlit";
    public const string UI = "UI";
    public const string Blit = "Blit";
    /// <summary>
    /// The order of the steps matters. Wave and distortion move uv first, so the later texture
    /// reads follow the bend, while the vignette uses the unmoved fragTexCoord and stays fixed on
    /// the screen. Bloom samples texture0 again in a 5 × 5 grid three texels apart, so it takes its
    /// glow from the input picture and not from the colour worked out so far. Contrast pivots on
    /// 0.5: at 20, a channel of 0.75 becomes 0.25 × 1.2 + 0.5 = 0.8. Saturation of -100 leaves only
    /// luma. The result is clamped and its alpha is forced to 1.
    /// </summary>
    public const string Uber = "Uber";
    /// <summary>The lit and unlit programs drawing in grey (the "_Gray" variants of shaders, for models shown greyed out).</summary>
    public const string LitGray = "LitGray";
    /// <summary>
    /// GRAY_OUTPUT converts the finished colour, after fog, so the fog turns grey too. Pure red (1,
    /// 0, 0) comes out as 0.299 in each channel, and alpha is left alone.
    /// </summary>
    public const string UnlitGray = "UnlitGray";
    /// <summary>Draws depth only: the sun's shadow map.</summary>
    internal const string ShadowDepth = "Hidden/ShadowDepth";

    /// <summary>
    /// The stages link by variable name: each in that the fragment stage reads needs an out of the
    /// same name and type in the vertex stage. The reverse is not required, which lets the unlit
    /// program share MeshVertex and ignore fragNormal and fragTexCoord2. A default Source holds two
    /// null strings.
    /// </summary>
    public readonly record struct Source(string Vertex, string Fragment);

    /// <summary>
    /// Names are matched ordinally, so "lit" does not find "Lit". The GLSL pieces must stay const:
    /// static fields are initialised in textual order, so a static readonly string declared further
    /// down would still be null when this initialiser runs. The dictionary is also the lock object
    /// for its own reads and writes.
    /// </summary>
    static readonly Dictionary<string, Source> s_programs = new(StringComparer.Ordinal)
    {
        [Lit] = new(MeshVertex, LitFragment),
        [Unlit] = new(MeshVertex, UnlitFragment),
        [LitGray] = new(MeshVertex, WithDefines(LitFragment, new[] { "GRAY_OUTPUT" })),
        [UnlitGray] = new(MeshVertex, WithDefines(UnlitFragment, new[] { "GRAY_OUTPUT" })),
        [UI] = new(UiVertex, UiFragment),
        [Blit] = new(BlitVertex, BlitFragment),
        [Uber] = new(BlitVertex, UberFragment),
        [ShadowDepth] = new(ShadowCasterVertex, ShadowCasterFragment),
    };

    /// <summary>Adds or replaces a program; shaders registered with its name draw with it.</summary>
    public static void Register(string name, string vertex, string fragment)
    {
        // The last registration of a name wins, and a Source fetched earlier keeps its old text.
        // Replacing "Lit" leaves "LitGray" as it was, because the grey entry was built from the
        // constant and not from the table.
        lock (s_programs) s_programs[name] = new Source(vertex, fragment);
    }

    /// <summary>
    /// Returns false for an unknown name and leaves source at its default, with null Vertex and
    /// Fragment, so check the result before using the text.
    /// </summary>
    public static bool TryGet(string name, out Source source)
    {
        // Reads take the lock as well, because a Dictionary must not be read while another thread
        // is writing to it.
        lock (s_programs) return s_programs.TryGetValue(name, out source);
    }

    /// <summary>The program a shader draws with: its own, else the one of its draw mode.</summary>
    public static string ProgramOf(Shader shader)
        => shader.programName ?? (shader.drawMode == ShaderDrawMode.Lit ? Lit : Unlit);

    /// <summary>The source with one <c>#define</c> per keyword, inserted after the version line.</summary>
    public static string WithDefines(string source, IEnumerable<string> keywords)
    {
        var sb = new System.Text.StringBuilder();
        // Names that fail IsIdentifier are skipped silently. The rest keep their enumeration order
        // and are not deduplicated, so the same set in another order gives different text; a cache
        // keyed on the text would see two programs.
        foreach (var k in keywords)
            if (IsIdentifier(k)) sb.Append("#define ").Append(k).Append('\n');
        // With no usable keyword the caller gets the same string instance back, unchanged.
        if (sb.Length == 0) return source;
        int nl = source.IndexOf('\n');
        // GLSL wants the version directive ahead of other code, so the defines go right after its
        // line break: "#version 330\nin vec3 p;" with GRAY_OUTPUT becomes "#version 330\n#define
        // GRAY_OUTPUT\nin vec3 p;". Running it again on a source that already has defines puts the
        // new ones above the old. A source without a version line gets them at the very top.
        return source.StartsWith("#version", StringComparison.Ordinal) && nl >= 0
            ? source[..(nl + 1)] + sb + source[(nl + 1)..]
            : sb + source;
    }

    // a keyword from content never injects text into the program
    static bool IsIdentifier(string k)
    {
        // The loop below would accept an empty string, giving a #define with no name, and a macro
        // name may not start with a digit. Null entries are tolerated here too.
        if (string.IsNullOrEmpty(k) || char.IsDigit(k[0])) return false;
        // Only ASCII letters, digits and underscore pass. A space would turn the rest of the
        // keyword into the macro's value, and a line break would start a new line of GLSL.
        foreach (var c in k)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>The vertex stage of mesh programs: world position, normal, colour and the main texture's scale and offset.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the scene's fog: fogParams = (mode: 0 none, 1 linear, 2 exponential, 3 squared; start; end; density)
    public const string FogFunctions = """
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec3 eyePos;
        vec3 applyFog(vec3 c, vec3 worldPos)
        {
            int mode = int(fogParams.x + 0.5);
            if (mode == 0) return c;
            float d = length(worldPos - eyePos);
            float f;
            if (mode == 1) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (mode == 2) f = exp(-fogParams.w * d);
            else f = exp(-(fogParams.w * d) * (fogParams.w * d));
            return mix(fogColor.rgb, c, f);
        }
        #ifdef CLIP_ON_UI
        // a UI effect inside a softly clipping panel: the panel's world rectangle (lower x, lower y, upper x, upper y)
        uniform vec4 _Area;
        #endif
        void clipOnUi(vec3 worldPos)
        {
        #ifdef CLIP_ON_UI
            if (worldPos.x < _Area.x || worldPos.y < _Area.y || worldPos.x > _Area.z || worldPos.y > _Area.w) discard;
        #endif
        }
        """;

    /// <summary>
    /// Light starts as ambient, or as the light map in its place, then gains colour × max(n·l, 0) ×
    /// fall per light. Type 1 is directional and ignores position and range; type 0 adds a cone
    /// test against lightSpotCos; other values act as point lights. Falloff is the square of 1 -
    /// distance / range: at distance 5 with range 10, k is 0.5 and fall is 0.25. The arrays have
    /// four slots, so lightCount must not exceed 4. Fog is applied after lighting, so lights do not
    /// brighten the fog colour.
    /// </summary>
    const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec2 fragTexCoord2;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // a baked light map, when the renderer has one, stands for the ambient light
        uniform sampler2D _LightmapTex;
        uniform vec4 lightmapST;
        uniform float lightmapOn;
        uniform vec3 ambient;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightPos[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform float lightSpotCos[4];
        // the sun's shadow map: shadowParams = (strength, bias, texel size, soft), shadowLight its light's index
        uniform sampler2D _ShadowMapTex;
        uniform mat4 shadowMatrix;
        uniform vec4 shadowParams;
        uniform int shadowLight;
        uniform float shadowReceive;
        #ifdef USE_EFFECT_POINT_LIGHT
        // an effect's own point light, set as globals while the effect runs: colour × intensity, position, range
        uniform vec4 G_PointlightColor;
        uniform vec4 G_PointlightPos;
        uniform float G_PointlightRange;
        #endif
        #ifdef XCHAR_SHADOW_ON
        // a focused model's own shadow map (depth kept in its red channel), its matrix, strength and bias
        uniform sampler2D _Global_ShadowMap;
        uniform mat4 _Global_ShadowMatrix;
        uniform float _ShadowAttention;
        uniform float _XShadowBias;
        #endif
        out vec4 finalColor;
        """ + FogFunctions + """
        float sunLit(vec3 n, vec3 l)
        {
            vec4 sc = shadowMatrix * vec4(fragPosition, 1.0);
            vec3 p = sc.xyz / sc.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            int r = shadowParams.w > 0.5 ? 1 : 0;
            // more bias where the light grazes the surface, and for the soft filter's neighbours a texel away
            float bias = shadowParams.y * (1.0 + 2.0 * (1.0 - max(dot(n, l), 0.0))) * (1.0 + 2.0 * float(r));
            float lit = 0.0;
            for (int x = -r; x <= r; x++)
                for (int y = -r; y <= r; y++)
                    lit += p.z - bias > texture(_ShadowMapTex, p.xy + vec2(x, y) * shadowParams.z).r ? 0.0 : 1.0;
            lit /= float((2 * r + 1) * (2 * r + 1));
            return 1.0 - shadowParams.x * (1.0 - lit);
        }
        #ifdef XCHAR_SHADOW_ON
        float xcharLit()
        {
            vec4 sc = _Global_ShadowMatrix * vec4(fragPosition, 1.0);
            vec3 p = sc.xyz / sc.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            return p.z - _XShadowBias - 0.002 > texture(_Global_ShadowMap, p.xy).r ? _ShadowAttention : 1.0;
        }
        #endif
        void main()
        {
            clipOnUi(fragPosition);
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // three-colour ambient by how far the surface faces up or down (one colour when all three match)
            vec3 light = n.y >= 0.0 ? mix(ambientEquator, ambient, n.y) : mix(ambientEquator, ambientGround, -n.y);
            if (lightmapOn > 0.5) light = texture(_LightmapTex, fragTexCoord2 * lightmapST.xy + lightmapST.zw).rgb;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float fall = 1.0;
                if (lightType[i] == 1) l = -normalize(lightDir[i]);
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float k = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    fall = k * k;
                    if (lightType[i] == 0 && dot(-l, normalize(lightDir[i])) < lightSpotCos[i]) fall = 0.0;
                }
                if (i == shadowLight && shadowReceive > 0.5) fall *= sunLit(n, l);
                #ifdef XCHAR_SHADOW_ON
                if (lightType[i] == 1) fall *= xcharLit();
                #endif
                light += lightColor[i] * max(dot(n, l), 0.0) * fall;
            }
            #ifdef USE_EFFECT_POINT_LIGHT
            {
                vec3 d = G_PointlightPos.xyz - fragPosition;
                float dist = length(d);
                float k = clamp(1.0 - dist / max(G_PointlightRange, 0.0001), 0.0, 1.0);
                light += G_PointlightColor.rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * k * k;
            }
            #endif
            finalColor = vec4(applyFog(base.rgb * light, fragPosition), base.a);
        #ifdef GRAY_OUTPUT
            finalColor.rgb = vec3(dot(finalColor.rgb, vec3(0.299, 0.587, 0.114)));
        #endif
        }
        """;

    /// <summary>
    /// The pieces join without a line break, since a raw string has none before its closing quotes:
    /// "out vec4 finalColor;" and "uniform vec4 fogColor;" share a line. A piece therefore must not
    /// begin or end with a # directive at a join. Linear fog keeps (end - d) / (end - start) of the
    /// surface colour: start 10, end 50 and distance 20 give 30 / 40 = 0.75.
    /// </summary>
    const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + FogFunctions + """
        void main()
        {
            clipOnUi(fragPosition);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(c.rgb, fragPosition), c.a);
        #ifdef GRAY_OUTPUT
            finalColor.rgb = vec3(dot(finalColor.rgb, vec3(0.299, 0.587, 0.114)));
        #endif
        }
        """;

    /// <summary>The depth-only program the sun's shadow map is drawn with.</summary>
    internal const string ShadowCasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because only depth matters here; the depth comes from the position
    /// the vertex stage outputs, not from this stage.
    /// </summary>
    internal const string ShadowCasterFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The second texture coordinate set carries the mask's position, so image and mask can be
    /// mapped independently. No scale or offset is applied to either.
    /// </summary>
    const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragMaskCoord = vertexTexCoord2;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// clipRect is (lower x, lower y, upper x, upper y) in framebuffer pixels, because it is
    /// compared with gl_FragCoord. An all-zero rectangle discards everything, so unclipped drawing
    /// needs one that covers the target. d is the distance to the nearer edge on each axis: with x
    /// from 100 to 300 and clipSoft.x 20, a pixel at 105.5 gets 5.5 / 20 = 0.275 of its alpha. A
    /// softness of zero skips the division and leaves a hard edge. Mask and fade change alpha only,
    /// so they show through alpha blending.
    /// </summary>
    const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragMaskCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _MaskTex;
        uniform vec4 colDiffuse;
        uniform int useMask;
        uniform vec4 clipRect;
        uniform vec2 clipSoft;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy;
            vec2 d = min(p - clipRect.xy, clipRect.zw - p);
            if (d.x < 0.0 || d.y < 0.0) discard;
            float f = 1.0;
            if (clipSoft.x > 0.0) f *= clamp(d.x / clipSoft.x, 0.0, 1.0);
            if (clipSoft.y > 0.0) f *= clamp(d.y / clipSoft.y, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (useMask == 1) c.a *= texture(_MaskTex, fragMaskCoord).a;
            finalColor = vec4(c.rgb, c.a * f);
        }
        """;

    /// <summary>The full-screen and textured-quad vertex stage (position and texture coordinates through
    /// <c>mvp</c>); programs that only differ in their fragment stage share it.</summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A plain copy needs colDiffuse set to white, since it multiplies all four channels. Unlike
    /// the Uber program, this one carries the texture's alpha through.
    /// </summary>
    const string BlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    // one pass for every screen effect; each effect is switched on by its keyword
    const string UberFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform vec4 _RadialCenter;
        uniform float _BlurSize;
        uniform float _BlurCount;
        uniform float _StartOffset;
        uniform float _UVOffsetSign;
        uniform float _InsideRadius;
        uniform float _OutSideRadius;
        uniform sampler2D _AdditionalEffectTex;
        uniform sampler2D _DistortionFullScreenNoiseTex;
        uniform float _HeatForce;
        uniform float _HeatTime;
        uniform sampler2D _ScreenEffectTex;
        uniform float _ScreenEffect_ScreenKnife;
        uniform float _ScreenEffect_BlackWhiteFlash;
        uniform float _SK_X_mul;
        uniform float _SK_Y_mul;
        uniform float _BWStep;
        uniform float _BloomIntensity;
        uniform float _BloomThreshold;
        uniform vec4 _VignetteColor;
        uniform vec4 _VignetteCenter;
        uniform float _VignetteIntensity;
        uniform float _VignetteSmoothness;
        uniform float _Contrast;
        uniform float _Saturation;
        uniform vec4 _ColorFilter;
        uniform float _PostExposure;
        uniform vec3 _WhiteBalance;
        uniform float _Time;
        uniform vec4 _WaveParams;
        uniform vec4 _WaveCenter;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
        #ifdef _WATER_WAVE
            // a ring of ripples around the centre at the current radius: frequency, phase, strength, width
            vec2 wd = uv - _WaveCenter.xy;
            float wl = length(wd);
            float ring = clamp(1.0 - abs(wl - _WaveCenter.z) / max(_WaveParams.w, 0.0001), 0.0, 1.0);
            uv += wd / max(wl, 0.0001) * sin(wl * _WaveParams.x + _WaveParams.y) * _WaveParams.z * 0.02 * ring;
        #endif
        #ifdef _CUSTOM_DISTORTION
            // a signed noise around 0.5; a black noise (the screen effects alone) bends nothing
            vec4 hn = texture(_DistortionFullScreenNoiseTex, uv + vec2(0.0, _HeatTime * _Time));
            uv += (hn.rg * 2.0 - 1.0) * _HeatForce * 0.02 * step(0.0001, hn.r + hn.g + hn.b);
            // the effect objects drew with alpha blending into a clear target: red and green hold the offset
            // (0.5 for none) times the weight, alpha the weight squared
            vec4 se = texture(_ScreenEffectTex, fragTexCoord);
            float sw = sqrt(se.a);
            uv += (se.rg * 2.0 - vec2(sw)) * 0.04;
            // the screen knife shifts what lies under the cut along its direction
            if (_ScreenEffect_ScreenKnife > 0.5) uv += vec2(_SK_X_mul, _SK_Y_mul) * sw * 0.05;
        #endif
            vec4 c = texture(texture0, uv);
        #ifdef _CUSTOM_DISTORTION
            // the black-and-white flash: under the effect, black or white by the brightness threshold
            if (_ScreenEffect_BlackWhiteFlash > 0.5)
                c.rgb = mix(c.rgb, vec3(step(_BWStep, dot(c.rgb, vec3(0.2126, 0.7152, 0.0722)))), sw);
        #endif
        #ifdef _RADIAL_BLUR
            vec2 dir = _RadialCenter.xy - uv;
            float dist = length(dir);
            float k = smoothstep(_InsideRadius, max(_OutSideRadius, _InsideRadius + 0.0001), dist);
            int n = int(clamp(_BlurCount, 1.0, 32.0));
            vec4 sum = vec4(0.0);
            for (int i = 0; i < n; i++)
            {
                float t = (_StartOffset + float(i)) * _BlurSize * 0.01 * _UVOffsetSign * k;
                sum += texture(texture0, uv + dir * t);
            }
            c = sum / float(n);
            c.rgb += texture(_AdditionalEffectTex, uv).rgb * k;
        #endif
        #ifdef _BLOOM
            vec3 glow = vec3(0.0);
            for (int y = -2; y <= 2; y++)
                for (int x = -2; x <= 2; x++)
                {
                    vec3 s = texture(texture0, uv + vec2(x, y) * _MainTex_TexelSize.xy * 3.0).rgb;
                    glow += max(s - vec3(_BloomThreshold), vec3(0.0));
                }
            c.rgb += glow / 25.0 * _BloomIntensity;
        #endif
        #ifdef _WHITE_BALANCE
            c.rgb *= _WhiteBalance;
        #endif
        #ifdef _COLOR_ADJUST
            c.rgb *= exp2(_PostExposure);
            c.rgb = (c.rgb - 0.5) * (1.0 + _Contrast / 100.0) + 0.5;
            float luma = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
            c.rgb = mix(vec3(luma), c.rgb, 1.0 + _Saturation / 100.0);
            c.rgb *= _ColorFilter.rgb;
        #endif
        #ifdef _VIGNETTE
            vec2 v = (fragTexCoord - _VignetteCenter.xy) * 2.0;
            float vf = pow(clamp(1.0 - dot(v, v) * _VignetteIntensity * 0.5, 0.0, 1.0), max(_VignetteSmoothness * 5.0, 0.01));
            c.rgb = mix(_VignetteColor.rgb, c.rgb, vf);
        #endif
            finalColor = vec4(clamp(c.rgb, 0.0, 1.0), 1.0);
        }
        """;
}
