using Engine;

/// <summary>The programs of the face shaders: the layer mix of face composition and the editing net.</summary>
public static class FaceShaders
{
    public const string MixProgram = "FaceTexMix";
    /// <summary>The editing net: its texture "_MainTex" placed by its scale and offset, faded by "_A".</summary>
    public const string NetProgram = "FaceNet";

    /// <summary>The net's program, which the content's shader list names; registered with the game's programs.</summary>
    public static void RegisterPrograms() => ShaderPrograms.Register(NetProgram, ShaderPrograms.MeshVertex, NetFragment);

    /// <summary>Adds the mix program and the shader drawn with it, before the first composition looks it up
    /// (a shader list warmed before the program exists would keep the plain program).</summary>
    public static void Register()
    {
        ShaderPrograms.Register(MixProgram, ShaderPrograms.BlitVertex, MixFragment);
        Shader.Register(FaceTextureControl.FaceShaderName, 2000, ShaderDrawMode.Unlit, MixProgram);
    }

    // outside the net texture's own rectangle nothing is drawn, whatever the texture's wrap
    const string NetFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _A;
        out vec4 finalColor;
        void main()
        {
            if (fragTexCoord.x < 0.0 || fragTexCoord.y < 0.0 || fragTexCoord.x >= 1.0 || fragTexCoord.y >= 1.0) discard;
            vec4 n = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(n.rgb, n.a * clamp(_A, 0.0, 1.0));
        }
        """;

    // the face so far in texture0, the layer in _BeMixTex placed by its scale and offset; outside the layer's
    // rectangle the face stays as it is
    const string MixFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _BeMixTex;
        uniform vec4 _BeMixTex_ST;
        uniform float _Alphat;
        uniform float _Saturation;
        uniform vec4 _ChangeColor;
        out vec4 finalColor;
        void main()
        {
            vec4 face = texture(texture0, fragTexCoord);
            vec2 uv = fragTexCoord * _BeMixTex_ST.xy + _BeMixTex_ST.zw;
            finalColor = face;
            if (uv.x < 0.0 || uv.y < 0.0 || uv.x >= 1.0 || uv.y >= 1.0) return;
            vec4 l = texture(_BeMixTex, uv);
            if (l.a <= 0.05) return;
            vec3 c = l.rgb * _ChangeColor.rgb;
            float grey = dot(c, vec3(0.2125, 0.7154, 0.0721));
            c = mix(vec3(grey), c, _Saturation);
            float a = clamp(l.a * _Alphat, 0.0, 1.0);
            finalColor = vec4(mix(face.rgb, c, a), face.a);
        }
        """;
}
