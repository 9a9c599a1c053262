using Engine;

/// <summary>The GLSL programs of the game's own shaders; the content's shader lists name them.</summary>
public static class GameShaderPrograms
{
    /// <summary>The camera tint: a transparent colour "_Layer1_Color" over whatever is behind.</summary>
    public const string EffectTint = "EffectTint";

    static bool s_done;

    public static void EnsureRegistered()
    {
        if (s_done) return;
        s_done = true;
        ShaderPrograms.Register(EffectTint, PlainVertex, TintFragment);
    }

    const string PlainVertex = """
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
}
