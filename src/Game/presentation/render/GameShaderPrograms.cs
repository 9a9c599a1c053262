/*
 * Pairs vertex and fragment GLSL sources and files each pair under a string name in
 * ShaderPrograms. EnsureRegistered is the way in: its first call walks the whole table and later
 * calls return at once on a shared flag, so callers may repeat it freely before they use a name.
 * Some vertex stages are the shared ones of ShaderPrograms, while the flattened shadows and the
 * after-image have their own here. The grey versions are not separate sources but the coloured
 * fragments with one define added. Shader families kept in classes of their own are registered in
 * the same pass.
 */
using Engine;

/// <summary>The GLSL programs of the game's own shaders; the content's shader lists name them.</summary>
public static partial class GameShaderPrograms
{
    /// <summary>The camera tint: a transparent colour "_Layer1_Color" over whatever is behind.</summary>
    public const string EffectTint = "EffectTint";
    /// <summary>
    /// Averages eight samples stepped from each pixel towards _BlurCenter. With _BlurFactor 1 the
    /// last step lies 7 * 0.02 = 0.14 of the way there. With factor 0 both the steps and the noise
    /// shift vanish, so the picture's colours come out unchanged, with alpha 1.
    /// </summary>
    public const string Passthrough = "PassthroughEffect";
    /// <summary>
    /// Grey wins over colourful when both flags are above 0.5. The colourful road needs all its
    /// factors set: a _CONTRAST left at 0 turns every pixel to flat 0.5. Contrast turns around 0.5,
    /// so a value of 2 takes 0.75 to 1.0 and 0.25 to 0.
    /// </summary>
    public const string Kenko = "CameraKenko";
    /// <summary>A heat-distortion effect object: invisible in the ordinary passes, its offsets in the
    /// screen-effect target (where its copy's "_ScreenEffectPower" is 0).</summary>
    public const string ScreenEffect = "ScreenEffectDistortion";
    /// <summary>The sample character: lit, with the actor looks (rim flash, ice, dissolve colour), the part masks and
    /// the buff look's bound colour and Fresnel rim.</summary>
    public const string ActorLook = "ActorLook";
    /// <summary>The character and after-image programs drawing in grey, for models greyed out in the UI.</summary>
    public const string ActorLookGray = "ActorLookGray";
    /// <summary>
    /// Takes the same material values as the coloured after-image, since both are built from one
    /// vertex and one fragment source.
    /// </summary>
    public const string GhostGray = "GhostEffectGray";
    public const string PlanarShadow = "PlanarShadow";
    /// <summary>
    /// Shares its vertex stage with PlanarShadow, so the shape is the same and only the fill
    /// differs.
    /// </summary>
    public const string PlanarShadowLow = "PlanarShadowLow";
    public const string CharacterShadowCast = "CharacterShadowCast";
    public const string Ghost = "GhostEffect";
    /// <summary>Damage-number glyph meshes: the atlas texture by vertex colour, faded by "_Cutoff" (the text's alpha).</summary>
    public const string HudMeshText = "HudMeshText";

    static bool s_done;
    /// <summary>
    /// The word must match the #ifdef in ActorLookFragment and GhostFragment. With a different
    /// spelling the programs would still compile, but draw in colour.
    /// </summary>
    static readonly string[] s_gray = { "GRAY_OUTPUT" };

    public static void EnsureRegistered()
    {
        // The flag goes up before the work, so a call that comes back here from one of the
        // registrations below returns instead of starting over. It also means that a pass broken
        // off by an exception is not tried again.
        if (s_done) return;
        s_done = true;
        ShaderPrograms.Register(EffectTint, ShaderPrograms.BlitVertex, TintFragment);
        ShaderPrograms.Register(Passthrough, ShaderPrograms.BlitVertex, PassthroughFragment);
        ShaderPrograms.Register(Kenko, ShaderPrograms.BlitVertex, KenkoFragment);
        // The fragment's alpha is 1 at the centre of the texture square, 0.5 at a distance of 0.25
        // and 0 from 0.5 outwards, times the colour's alpha. A _ScreenEffectPower of 1 brings it
        // to 0, which hides the object under alpha blending. The offsets, -1 to 1, are packed into
        // 0 to 1, so a reader must take 0.5 as no shift.
        ShaderPrograms.Register(ScreenEffect, ShaderPrograms.MeshVertex, ScreenEffectFragment);
        FaceShaders.RegisterPrograms();
        // This call defines neither _BUFFTYPE_FLASH_ICE nor _BUFFTYPE_DEAD, and the flash, ice and
        // dissolve steps exist only where those are defined; the bound colour and the Fresnel rim
        // do not depend on them. For the masks, a vertex colour of (1,0,0) gives red minus green =
        // 1 and picks _MaskColor_1, while white gives 0 and picks _MaskColor_2. With ice on and
        // _IceFactory 0, the ice colour weighs 0.6 face-on and 1.0 at the edge.
        ShaderPrograms.Register(ActorLook, ShaderPrograms.MeshVertex, ActorLookFragment);
        // Grey is taken as the last step, after light and looks, so those still show as
        // brightness. The weights add up to 1: white stays white, pure red becomes 0.299, and
        // alpha is left alone.
        ShaderPrograms.Register(ActorLookGray, ShaderPrograms.MeshVertex, ShaderPrograms.WithDefines(ActorLookFragment, s_gray));
        // The vertex stage slides each point along the light to the plane. With the light
        // (1,-1,0), the plane at 0 and a point at height 2, s is 2, so the point moves 2 along x
        // and ends at 0.01. Points under the plane get a negative s, cut to 0, and stay where they
        // are. A nearly level light has its y set to -0.05, which avoids a division by zero and
        // bounds the shadow's length. The inverse of matModel is there because mvp already
        // contains the model matrix.
        ShaderPrograms.Register(PlanarShadow, PlanarShadowVertex, PlanarShadowFragment);
        ShaderPrograms.Register(PlanarShadowLow, PlanarShadowVertex, PlanarShadowLowFragment);
        // The fragment needs only the texture coordinate and the pixel's own depth, so the blit
        // vertex stage is enough. With _ShadowCutOff at 0 the texture is not read and the whole
        // mesh casts.
        ShaderPrograms.Register(CharacterShadowCast, ShaderPrograms.BlitVertex, ShadowCastFragment);
        // Needs its own vertex stage's world position and normal, because the rim is measured
        // against eyePos in world space.
        ShaderPrograms.Register(Ghost, GhostVertex, GhostFragment);
        ShaderPrograms.Register(GhostGray, GhostVertex, ShaderPrograms.WithDefines(GhostFragment, s_gray));
        ShaderPrograms.Register(HudMeshText, ShaderPrograms.MeshVertex, MeshTextFragment);
        RegisterWorldPrograms();
        WarningShapePrograms.RegisterPrograms();
        AtmospherePrograms.Register();
        UIBlurPrograms.Register();
    }

    // the model flattened along the light onto the plane y = _PlanarHeight, lifted a hair against the ground
    const string PlanarShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 _WorldSpaceLightDir;
        uniform float _PlanarHeight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 l = _WorldSpaceLightDir.xyz;
            if (abs(l.y) < 0.05) l.y = -0.05;
            float s = (_PlanarHeight - world.y) / l.y;
            vec3 p = world.xyz + l * max(s, 0.0);
            p.y = min(world.y, _PlanarHeight) + 0.01;
            gl_Position = mvp * inverse(matModel) * vec4(p, 1.0);
        }
        """;

    // an after-image: rim light and emission over a scrolling ghost texture, faded by "_Alpha"
    const string GhostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The rim is 0 where the surface faces the eye and 1 where it is edge-on; abs makes back faces
    /// count like front ones. The floor of 0.01 on the power avoids pow(0, 0), which GLSL leaves
    /// undefined. _AlphaWeight 0 fades the body evenly, while 1 leaves only the edges visible.
    /// There is no clock in here: the texture scrolls only as the caller changes the zw of
    /// _UVScaleDir, and an xy of 0 would smear a single texel over the model.
    /// </summary>
    const string GhostFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec3 eyePos;
        uniform sampler2D _GhostTex;
        uniform vec4 _RimColor;
        uniform vec4 _Emissive;
        uniform vec4 _UVScaleDir;
        uniform float _RimPower;
        uniform float _AllPower;
        uniform float _Alpha;
        uniform float _AlphaWeight;
        out vec4 finalColor;
        void main()
        {
            vec3 v = normalize(eyePos - fragPosition);
            float rim = pow(1.0 - clamp(abs(dot(normalize(fragNormal), v)), 0.0, 1.0), max(_RimPower, 0.01));
            vec3 tex = texture(_GhostTex, fragTexCoord * _UVScaleDir.xy + _UVScaleDir.zw).rgb;
            vec3 c = (_RimColor.rgb * rim + _Emissive.rgb + tex) * _AllPower;
            float a = clamp(_Alpha, 0.0, 1.0) * mix(1.0, rim, clamp(_AlphaWeight, 0.0, 1.0));
            finalColor = vec4(c, a);
        #ifdef GRAY_OUTPUT
            finalColor.rgb = vec3(dot(finalColor.rgb, vec3(0.299, 0.587, 0.114)));
        #endif
        }
        """;

    // depth of the focused model into the map's red channel; cut-out texels (alpha under "_ShadowCutOff") cast nothing
    const string ShadowCastFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform float _ShadowCutOff;
        out vec4 finalColor;
        void main()
        {
            if (_ShadowCutOff > 0.0 && texture(_MainTex, fragTexCoord).a < _ShadowCutOff) discard;
            finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Half-dark only under alpha blending; drawn opaque, the shadow would be solid black.
    /// </summary>
    const string PlanarShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 0.5);
        }
        """;

    /// <summary>
    /// Alpha 1 makes this shadow a solid dark grey that needs no blending, so the ground does not
    /// show through.
    /// </summary>
    const string PlanarShadowLowFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.12, 0.12, 0.12, 1.0);
        }
        """;

    // a soft disc of ripples; the offset around 0.5 in red and green, its weight (the colour's alpha) in alpha
    const string ScreenEffectFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform float _ScreenEffectPower;
        out vec4 finalColor;
        void main()
        {
            vec2 c = fragTexCoord - 0.5;
            float w = clamp(1.0 - length(c) * 2.0, 0.0, 1.0);
            vec2 off = vec2(sin(fragTexCoord.y * 31.4), cos(fragTexCoord.x * 31.4));
            float a = w * colDiffuse.a * (1.0 - clamp(_ScreenEffectPower, 0.0, 1.0));
            finalColor = vec4(off * 0.5 + 0.5, 0.5, a);
        }
        """;

    // unset values read 0, which leaves each look off
    const string ActorLookFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec4 _MaskColor_1;
        uniform vec4 _MaskColor_2;
        uniform float _EffectType_Flash;
        uniform float _EffectType_Ice;
        uniform float _Buff_Rim_ref;
        uniform vec4 _Buff_RimColor;
        uniform float _Buff_RimPower;
        uniform float _normalz;
        uniform vec4 _EffectColor;
        uniform float _IceFactory;
        uniform vec4 _BoundedColor;
        uniform float _BlendFactor;
        uniform float _FresnelFactor;
        uniform float _FresnelPower;
        uniform float _EffectFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // the part masks: the first where the vertex colour is red, the second elsewhere
            if (_MaskColor_1.a > 0.0) base.rgb *= mix(_MaskColor_2.rgb, _MaskColor_1.rgb, step(0.5, fragColor.r - fragColor.g));
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
                if (lightType[i] == 1) light += lightColor[i] * max(dot(n, -normalize(lightDir[i])), 0.0);
            vec3 c = base.rgb * light;
            float facing = clamp(dot(n, normalize(eyePos - fragPosition)), 0.0, 1.0);
            float edge = pow(1.0 - facing, max(_Buff_RimPower, 0.05));
        #ifdef _BUFFTYPE_FLASH_ICE
            // the flash: the rim colour over the whole body, strongest at the edge
            float rim = clamp(_Buff_Rim_ref * _Buff_RimColor.a * mix(1.0, edge, clamp(_normalz, 0.0, 1.0)), 0.0, 1.0);
            c = mix(c, _Buff_RimColor.rgb, rim * _EffectType_Flash);
            // the ice: the ice colour, frostier at the edge
            c = mix(c, _EffectColor.rgb + edge * 0.3, clamp(0.6 + _IceFactory + edge * 0.4, 0.0, 1.0) * _EffectType_Ice);
        #endif
        #ifdef _BUFFTYPE_DEAD
            // the dissolve: towards the colour as its alpha falls
            c = mix(c, _EffectColor.rgb, clamp(1.0 - _EffectColor.a, 0.0, 1.0));
        #endif
            c = mix(c, _BoundedColor.rgb, clamp(_BlendFactor, 0.0, 1.0));
            c += _BoundedColor.rgb * pow(1.0 - facing, max(_FresnelPower, 0.05)) * _FresnelFactor * _EffectFactor;
            finalColor = vec4(c, base.a);
        #ifdef GRAY_OUTPUT
            finalColor.rgb = vec3(dot(finalColor.rgb, vec3(0.299, 0.587, 0.114)));
        #endif
        }
        """;

    /// <summary>
    /// _Cutoff multiplies the alpha here and discards nothing: 0.5 halves the glyph's opacity. It
    /// has to be set for the text to show, as an unset value reads 0 and makes the glyphs fully
    /// transparent.
    /// </summary>
    const string MeshTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * clamp(_Cutoff, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Reads no picture: the tint relies on blending to mix with what is behind, and an unset
    /// colour, having alpha 0, then leaves the view as it was.
    /// </summary>
    const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 _Layer1_Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = _Layer1_Color;
        }
        """;

    // a blur towards the centre growing with the factor, bent by the noise
    const string PassthroughFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _NoiseTex;
        uniform vec4 _BlurCenter;
        uniform float _BlurFactor;
        uniform float _DistortTimeFactor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 n = texture(_NoiseTex, uv).rg * 2.0 - 1.0;
            uv += n * 0.01 * _DistortTimeFactor * _BlurFactor;
            vec2 dir = _BlurCenter.xy - uv;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 8; i++) sum += texture(texture0, uv + dir * float(i) * 0.02 * _BlurFactor);
            finalColor = vec4((sum / 8.0).rgb, 1.0);
        }
        """;

    // colour ratios, brightness, saturation and contrast, or grey; the mask keeps the picture where it is clear
    const string KenkoFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _MaskTex;
        uniform float _IsColorful;
        uniform float _IsGrey;
        uniform float _IsTexture;
        uniform float R_RATIO;
        uniform float G_RATIO;
        uniform float B_RATIO;
        uniform float _BRIGHTNESS;
        uniform float _CONTRAST;
        uniform float _SATURATION;
        uniform float _MaskTex_A;
        out vec4 finalColor;
        void main()
        {
            vec4 src = texture(texture0, fragTexCoord);
            vec3 c = src.rgb;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            if (_IsGrey > 0.5) c = vec3(luma);
            else if (_IsColorful > 0.5)
            {
                c *= vec3(R_RATIO, G_RATIO, B_RATIO) * _BRIGHTNESS;
                c = mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, _SATURATION);
                c = (c - 0.5) * _CONTRAST + 0.5;
            }
            if (_IsTexture > 0.5) c = mix(src.rgb, c, texture(_MaskTex, fragTexCoord).a * _MaskTex_A);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
