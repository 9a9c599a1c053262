/*
 * Registers the two fragment programs of the UI blur, each paired with the shared blit vertex
 * program. Both write alpha 1, so the result is opaque whatever alpha the source held.
 */
using Engine;

/// <summary>The UI blur's GLSL: a separable blur ("Unlit/Blur": pass 0 across, pass 1 down, taps "_BlurSize" texels
/// apart) and the copy of the last stack camera's picture ("_CameraColorTexture") into the blur's texture.</summary>
public static class UIBlurPrograms
{
    public const string Blur = "UIBlur";
    public const string Copy = "UIBlurCopy";

    public static void Register()
    {
        ShaderPrograms.Register(Blur, ShaderPrograms.BlitVertex, BlurFragment);
        ShaderPrograms.Register(Copy, ShaderPrograms.BlitVertex, CopyFragment);
    }

    /// <summary>
    /// Reads nine taps: the centre and four on either side. The weights add up to 1 (0.227 + 2 ×
    /// 0.3865), so repeated passes keep the brightness. With _BlurSize 1.6 the outermost tap lies
    /// 6.4 texels away. A negative size is raised to 0, which puts the taps on one point and leaves
    /// the colour unchanged.
    /// </summary>
    const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _BlurSize;
        uniform int _PassIndex;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 dir = (_PassIndex == 0 ? vec2(texel.x, 0.0) : vec2(0.0, texel.y)) * max(_BlurSize, 0.0);
            vec4 c = texture(texture0, fragTexCoord) * 0.2270270;
            c += (texture(texture0, fragTexCoord + dir) + texture(texture0, fragTexCoord - dir)) * 0.1945946;
            c += (texture(texture0, fragTexCoord + 2.0 * dir) + texture(texture0, fragTexCoord - 2.0 * dir)) * 0.1216216;
            c += (texture(texture0, fragTexCoord + 3.0 * dir) + texture(texture0, fragTexCoord - 3.0 * dir)) * 0.0540540;
            c += (texture(texture0, fragTexCoord + 4.0 * dir) + texture(texture0, fragTexCoord - 4.0 * dir)) * 0.0162162;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _CameraColorTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(_CameraColorTexture, fragTexCoord).rgb, 1.0);
        }
        """;
}
