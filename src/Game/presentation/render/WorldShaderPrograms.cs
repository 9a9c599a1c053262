/*
 * Supplies GLSL programs for floors, water and see-through models, and registers each under a name
 * constant with a vertex and a fragment stage. The lit fragments are joined from text pieces:
 * their own inputs, SunLight, for some the fog functions, then main. Without a directional light,
 * SunLight gives a black sun pointing up, so only ambient light remains. The water programs form a
 * chain: WaveWriter's footprint feeds WaveStep, whose height field WaterSurface reads as _WaveTex.
 */
using Engine;

public static partial class GameShaderPrograms
{
    /// <summary>A polished floor: lit by the sun and the ambient light, with the planar reflection's picture
    /// ("_ReflectionTex", placed by the fragment's screen position) blended in by "_ReflectionStrength".</summary>
    public const string ReflectiveFloor = "ReflectiveFloor";
    /// <summary>The wave field: pass 0 scrolls "_WaveTex" by "_WaveOffset"; pass 1 steps the damped wave equation
    /// (height in red, the step before in green) and presses the footprint in.</summary>
    public const string WaveStep = "WaterWaveStep";
    /// <summary>The trailer's footprint: 1 wherever its meshes are seen from above.</summary>
    public const string WaveWriter = "WaterWaveWriter";
    /// <summary>The water surface: its colour lit by the sun, bent and brightened by the wave field under
    /// "_WATERWAVE_ON".</summary>
    public const string WaterSurface = "WaterSurface";
    /// <summary>A model drawn see-through at "_Alpha" so that what it hides shows.</summary>
    public const string OcclusionHandling = "OcclusionHandling";
    /// <summary>Scenery the camera sees through: lit by the sun, its alpha "_Alpha" (blended by the material's
    /// "_SrcBlend" and "_DstBlend"); under "_STIPPLE_TRANSPARENCY" a screen-door pattern keeps "_Transparency" of it.</summary>
    public const string SceneSeeThrough = "SceneSeeThrough";

    /// <summary>
    /// Stages link by variable name, so each fragment's inputs must be outputs of the vertex stage
    /// paired with it here; renaming one side alone breaks the link.
    /// </summary>
    static void RegisterWorldPrograms()
    {
        // Needs ClipVertex because the fragment reads fragClip to find its place on the screen.
        ShaderPrograms.Register(ReflectiveFloor, ClipVertex, ReflectiveFloorFragment);
        // Both wave passes live in this one program and are chosen by _PassIndex.
        ShaderPrograms.Register(WaveStep, ShaderPrograms.BlitVertex, WaveStepFragment);
        ShaderPrograms.Register(WaveWriter, ShaderPrograms.MeshVertex, WaveWriterFragment);
        ShaderPrograms.Register(WaterSurface, ShaderPrograms.MeshVertex, WaterSurfaceFragment);
        ShaderPrograms.Register(OcclusionHandling, ShaderPrograms.MeshVertex, OcclusionFragment);
        // The stipple test compares (bayer + 0.5) / 16 with _Transparency, which is therefore the
        // share kept: at 0.5 the entries 0 to 7 pass, 8 of 16 pixels; at 0 even the lowest
        // threshold, 0.03125, is discarded; at 1 the highest, 0.96875, stays. Surviving pixels
        // still get the alpha of _Alpha times the texture's.
        ShaderPrograms.Register(SceneSeeThrough, ShaderPrograms.MeshVertex, SeeThroughFragment);
    }

    // the mesh vertex stage with the clip position handed on, for screen-placed lookups
    const string ClipVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragClip;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragClip = gl_Position;
        }
        """;

    // the sun (the first directional light) and the ambient light, shared by the world's surfaces
    const string SunLight = """
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        vec3 sunDir()
        {
            for (int i = 0; i < lightCount; i++)
                if (lightType[i] == 1) return -normalize(lightDir[i]);
            return vec3(0.0, 1.0, 0.0);
        }
        vec3 sunColor()
        {
            for (int i = 0; i < lightCount; i++)
                if (lightType[i] == 1) return lightColor[i];
            return vec3(0.0);
        }
        vec3 litBy(vec3 n) { return ambient + sunColor() * max(dot(n, sunDir()), 0.0); }
        """;

    /// <summary>
    /// The divide by w happens per fragment, since interpolating already divided values would bend
    /// the picture across a slanted triangle. A clip position with x 1, y 0 and w 2 becomes 0.5, 0
    /// and then the lookup point 0.75, 0.5. The reflection is mixed in after lighting, so it is not
    /// lit twice, and before fog, so distance fades both. Joined pieces meet without a line break,
    /// so none may end in a line comment or a preprocessor directive.
    /// </summary>
    const string ReflectiveFloorFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragClip;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _ReflectionTex;
        uniform float _ReflectionStrength;
        out vec4 finalColor;
        """ + SunLight + ShaderPrograms.FogFunctions + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 c = base.rgb * litBy(normalize(fragNormal));
            vec2 screen = fragClip.xy / fragClip.w * 0.5 + 0.5;
            vec4 r = texture(_ReflectionTex, screen);
            // where the reflection drew nothing (its clear has no alpha) the floor keeps its own colour
            c = mix(c, r.rgb, clamp(r.a, 0.0, 1.0) * _ReflectionStrength);
            finalColor = vec4(applyFog(c, fragPosition), 1.0);
        }
        """;

    /// <summary>
    /// _WaveParam holds the sample distance in x, then the weights of the current height, the
    /// previous height and the sum of four neighbours. Pass 1 writes the new height to red and the
    /// old red to green, so the next step finds both; pass 0 moves all channels together to keep
    /// that pair aligned. On a flat field, a full footprint with _WaveMake.x 1 and y 0.2 gives
    /// -0.2, then -0.18 with a decay of 0.9. The border factor comes last, forcing height 0 at the
    /// edge: with _WaveMake.w 20, uv 0.02 keeps 0.4.
    /// </summary>
    const string WaveStepFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform int _PassIndex;
        uniform sampler2D _WaveTex;
        uniform sampler2D _WaveTex_Make;
        uniform vec4 _WaveOffset;
        uniform vec4 _WaveParam;
        uniform vec4 _WaveMake;
        uniform float _WaveDecay;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (_PassIndex == 0)
            {
                // the field follows the trailer: a point's old place is one offset behind
                finalColor = texture(_WaveTex, uv - _WaveOffset.xy);
                return;
            }
            vec4 cur = texture(_WaveTex, uv);
            float e = _WaveParam.x;
            float around = texture(_WaveTex, uv + vec2(e, 0.0)).r + texture(_WaveTex, uv - vec2(e, 0.0)).r
                + texture(_WaveTex, uv + vec2(0.0, e)).r + texture(_WaveTex, uv - vec2(0.0, e)).r;
            float h = _WaveParam.y * cur.r + _WaveParam.z * cur.g + _WaveParam.w * around;
            // the footprint presses the surface down by the pulse's strength
            float m = texture(_WaveTex_Make, uv).r;
            h = mix(h, -_WaveMake.y, clamp(m * _WaveMake.x, 0.0, 1.0));
            vec2 edge = min(uv, 1.0 - uv);
            h *= _WaveDecay * clamp(min(edge.x, edge.y) * _WaveMake.w, 0.0, 1.0);
            finalColor = vec4(h, cur.r, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Writes 1 with no lighting or texture; WaveStep reads only the red channel, as the mask for
    /// pressing the surface down.
    /// </summary>
    const string WaveWriterFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// _WaveCoord holds the field's world origin in xy and its scale in zw: origin 10, 20 and scale
    /// 0.05 put the point x 15, z 30 at uv 0.25, 0.5. Outside the field the mesh normal and height
    /// 0 stay, which meets the field's faded border. Inside, the slope replaces the mesh normal
    /// with one built around straight up, so the surface is taken as level. Crests and troughs
    /// brighten alike: a height of -0.2 adds 0.07. eyePos comes with the fog functions, so the
    /// highlight depends on that piece too.
    /// </summary>
    const string WaterSurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform sampler2D _WaveTex;
        uniform vec4 _WaveCoord;
        uniform float _WaveStrength;
        out vec4 finalColor;
        """ + SunLight + ShaderPrograms.FogFunctions + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            float h = 0.0;
        #ifdef _WATERWAVE_ON
            vec2 uv = (fragPosition.xz - _WaveCoord.xy) * _WaveCoord.zw;
            if (uv.x > 0.0 && uv.x < 1.0 && uv.y > 0.0 && uv.y < 1.0)
            {
                float e = 1.0 / 512.0;
                h = texture(_WaveTex, uv).r;
                float dx = texture(_WaveTex, uv + vec2(e, 0.0)).r - texture(_WaveTex, uv - vec2(e, 0.0)).r;
                float dz = texture(_WaveTex, uv + vec2(0.0, e)).r - texture(_WaveTex, uv - vec2(0.0, e)).r;
                n = normalize(vec3(-dx * _WaveStrength, 1.0, -dz * _WaveStrength));
            }
        #endif
            vec3 l = sunDir();
            vec3 v = normalize(eyePos - fragPosition);
            float spec = pow(max(dot(reflect(-l, n), v), 0.0), 24.0);
            vec3 c = colDiffuse.rgb * litBy(n) + sunColor() * spec * 0.6 + vec3(abs(h)) * 0.35;
            finalColor = vec4(applyFog(c, fragPosition), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The output alpha is _Alpha alone; the texture's alpha is ignored, so cut-out areas of a
    /// texture show at the same strength as the rest. No fog is applied.
    /// </summary>
    const string OcclusionFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Alpha;
        out vec4 finalColor;
        """ + SunLight + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * litBy(normalize(fragNormal)), _Alpha);
        }
        """;

    // a 4 × 4 ordered pattern: a fragment stays where its threshold lies below the kept share
    const string SeeThroughFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Alpha;
        uniform float _Transparency;
        out vec4 finalColor;
        """ + SunLight + """
        void main()
        {
        #ifdef _STIPPLE_TRANSPARENCY
            const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            ivec2 p = ivec2(mod(gl_FragCoord.xy, 4.0));
            if ((bayer[p.y * 4 + p.x] + 0.5) / 16.0 > clamp(_Transparency, 0.0, 1.0)) discard;
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * litBy(normalize(fragNormal)), clamp(_Alpha, 0.0, 1.0) * base.a);
        }
        """;
}
