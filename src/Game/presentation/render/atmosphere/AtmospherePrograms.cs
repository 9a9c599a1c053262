/*
 * Keeps the GLSL sources as string constants and hands them to ShaderPrograms under fixed names
 * through Register, which has to run before a program is requested by name. Scene surfaces and
 * grass share one fragment shader, so the grass vertex shader must output the same position,
 * texture coordinate, colour and normal that it reads. The three projector programs work through
 * alpha: the caster writes 1, the eraser writes 0, and the projector turns the sampled alpha into
 * the strength of the shadow colour.
 */
using Engine;

/// <summary>
/// The scene atmosphere's GLSL: lit scene surfaces with the fog controller's ambient ("XSH*") and height fog,
/// instanced grass with per-copy colours and ground normals, and the hero's projected shadow with its caster.
/// </summary>
public static class AtmospherePrograms
{
    /// <summary>
    /// These strings are the lookup keys, so renaming one affects whoever asks for the program by
    /// its text.
    /// </summary>
    public const string SceneLit = "SceneFogLit";
    public const string Grass = "GrassInstanced";
    public const string Projector = "ShadowProjector";
    public const string ProjectorCaster = "ShadowProjectorCaster";
    public const string ProjectorErase = "ShadowProjectorErase";

    public static void Register()
    {
        // Fog is mixed in after lighting. With start 50 and end 600, a point 325 away keeps 275 /
        // 550 = 0.5 of its colour; if it also lies one "heightAtt" above "heightStart", the fog
        // share drops from 0.5 to about 0.18.
        ShaderPrograms.Register(SceneLit, ShaderPrograms.MeshVertex, SceneFragment);
        // The copy index is clamped to 0..199 to match the two arrays of 200, so copies past that
        // share the last entry. Per-copy colour and normal apply only with INSTANCING_BY_SCRIPT
        // defined; otherwise, or where a normal is nearly zero, the normal points straight up.
        ShaderPrograms.Register(Grass, GrassVertex, SceneFragment);
        // Fragments on or outside the 0..1 border are discarded, so the shadow cannot repeat or
        // smear across the ground. With PROJECTOR_PCF four diagonal samples are averaged: one
        // covered sample out of four gives an alpha of 0.25.
        ShaderPrograms.Register(Projector, ShaderPrograms.MeshVertex, ProjectorFragment);
        ShaderPrograms.Register(ProjectorCaster, ShaderPrograms.MeshVertex, CasterFragment);
        // Uses the blit vertex shader instead of the mesh one, as it clears an area and draws no
        // model.
        ShaderPrograms.Register(ProjectorErase, ShaderPrograms.BlitVertex, EraseFragment);
    }

    // the fog controller's ambient (seven constant vectors, as the shaders of the scenes read them) and its fog:
    // linear by distance, thinning with height above "heightStart" over "heightAtt", the scattering light adding its
    // Mie colour toward the light's direction
    const string AtmosphereFunctions = """
        uniform vec4 XSHAr;
        uniform vec4 XSHAg;
        uniform vec4 XSHAb;
        uniform vec4 XSHBr;
        uniform vec4 XSHBg;
        uniform vec4 XSHBb;
        uniform vec4 XSHC;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec3 eyePos;
        uniform vec4 _FogParams;
        uniform vec4 _FogLightDir;
        uniform vec4 _MieColor;
        vec3 shadeSH9(vec3 n)
        {
            vec4 N = vec4(n, 1.0);
            vec3 x1 = vec3(dot(XSHAr, N), dot(XSHAg, N), dot(XSHAb, N));
            vec4 b = n.xyzz * n.yzzx;
            vec3 x2 = vec3(dot(XSHBr, b), dot(XSHBg, b), dot(XSHBb, b));
            vec3 x3 = XSHC.rgb * (n.x * n.x - n.y * n.y);
            return max(x1 + x2 + x3, vec3(0.0));
        }
        vec3 sceneFog(vec3 c, vec3 wp)
        {
            if (fogParams.x < 0.5) return c;
            vec3 v = wp - eyePos;
            float d = length(v);
            float keep = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            float amount = 1.0 - keep;
            if (_FogParams.z > 0.0) amount *= exp(-max(wp.y - _FogParams.w, 0.0) / _FogParams.z);
            float sun = pow(max(dot(v / max(d, 0.0001), normalize(_FogLightDir.xyz + vec3(0.0, 0.0001, 0.0))), 0.0), 8.0);
            vec3 fc = fogColor.rgb + _MieColor.rgb * sun * 0.25;
            return mix(c, fc, amount);
        }
        """;

    /// <summary>
    /// Adds ambient light and the lights of type 1; the arrays hold four, so lightCount must not
    /// exceed that. Only the light at shadowLight is dimmed: a strength of 0.6 leaves 0.4 of it,
    /// and points outside the shadow map count as lit. The depth offset of three times
    /// shadowParams.y keeps surfaces from shadowing themselves. The pieces join without a line
    /// break, so none may end in a line comment or continue with a preprocessor directive at the
    /// seam.
    /// </summary>
    const string SceneFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform sampler2D _ShadowMapTex;
        uniform mat4 shadowMatrix;
        uniform vec4 shadowParams;
        uniform int shadowLight;
        uniform float shadowReceive;
        out vec4 finalColor;
        """ + AtmosphereFunctions + """
        float sunLit()
        {
            vec4 sc = shadowMatrix * vec4(fragPosition, 1.0);
            vec3 p = sc.xyz / sc.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            return p.z - shadowParams.y * 3.0 > texture(_ShadowMapTex, p.xy).r ? 1.0 - shadowParams.x : 1.0;
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = shadeSH9(n);
            for (int i = 0; i < lightCount; i++)
            {
                if (lightType[i] != 1) continue;
                float k = max(dot(n, -normalize(lightDir[i])), 0.0);
                if (i == shadowLight && shadowReceive > 0.5) k *= sunLit();
                light += lightColor[i] * k;
            }
            finalColor = vec4(sceneFog(base.rgb * light, fragPosition), base.a);
        }
        """;

    // one copy of an instanced batch: its colour and the ground normal under it come from the batch's arrays
    const string GrassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 _MainTex_ST;
        uniform int instanceID;
        uniform vec4 _InstanceColor[200];
        uniform vec4 _TerrainNormal[200];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            int i = clamp(instanceID, 0, 199);
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
        #ifdef INSTANCING_BY_SCRIPT
            fragColor = vertexColor * _InstanceColor[i];
            vec3 n = _TerrainNormal[i].xyz;
            fragNormal = length(n) > 0.0001 ? normalize(n) : vec3(0.0, 1.0, 0.0);
        #else
            fragColor = vertexColor;
            fragNormal = vec3(0.0, 1.0, 0.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the shadow texture's alpha darkens the ground toward "_ShadowColor"; soft sampling with PROJECTOR_PCF
    const string ProjectorFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _ShadowColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0) discard;
        #ifdef PROJECTOR_PCF
            vec2 t = 1.0 / vec2(textureSize(texture0, 0));
            float a = 0.25 * (texture(texture0, uv + vec2(-t.x, -t.y)).a + texture(texture0, uv + vec2(t.x, -t.y)).a
                + texture(texture0, uv + vec2(-t.x, t.y)).a + texture(texture0, uv + vec2(t.x, t.y)).a);
        #else
            float a = texture(texture0, uv).a;
        #endif
            finalColor = vec4(_ShadowColor.rgb, a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// Only the outline of the caster matters: each covered pixel becomes black with alpha 1,
    /// whatever its material, and alpha is the channel the projector samples.
    /// </summary>
    const string CasterFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Writes zero to all four channels. Alpha 0 is what counts, because the projector then adds no
    /// shadow there; the result relies on being written without alpha blending, which would leave
    /// the old pixels in place.
    /// </summary>
    const string EraseFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;
}
