using Engine;

/// <summary>
/// The programs of the ground warning shapes. The shape objects are quads turned flat on the ground (their local
/// z is up and the shape's direction is local −x for rings, +x for rectangles); the vertex step sizes the quad
/// from "_Radius" or "_RectSize" and flips it to face up. "_WarningTimeRatio" fills the shape from its start.
/// </summary>
public static class WarningShapePrograms
{
    public const string Ring = "WarningRing";
    public const string Rect = "WarningRect";

    public static void RegisterPrograms()
    {
        ShaderPrograms.Register(Ring, RingVertex, RingFragment);
        ShaderPrograms.Register(Rect, RectVertex, RectFragment);
    }

    const string RingVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 _Radius;
        out vec2 shapePos;
        void main()
        {
            float r = max(_Radius.x, 0.0);
            vec3 p = vec3(vertexPosition.x * 2.0 * r, -vertexPosition.y * 2.0 * r, 0.0);
            shapePos = p.xy;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    // a sector of "_Angle" degrees about −x, or a ring from the inner radius when it is below the outer one
    const string RingFragment = """
        #version 330
        in vec2 shapePos;
        uniform vec4 _Radius;
        uniform vec4 _BaseTint;
        uniform float _Angle;
        uniform float _WarningTimeRatio;
        out vec4 finalColor;
        void main()
        {
            float outer = max(_Radius.x, 0.0001);
            float inner = _Radius.y < _Radius.x ? max(_Radius.y, 0.0) : 0.0;
            float d = length(shapePos);
            if (d > outer || d < inner) discard;
            float a = degrees(abs(atan(shapePos.y, -shapePos.x)));
            if (_Angle < 360.0 && a > _Angle * 0.5) discard;
            float edge = step(outer - 0.08 * outer, d) + (inner > 0.0 ? step(d, inner + 0.05 * outer) : 0.0);
            if (_Angle < 360.0) edge += step(_Angle * 0.5 - 2.0, a);
            float fill = step(d, inner + (outer - inner) * clamp(_WarningTimeRatio, 0.0, 1.0));
            float alpha = _BaseTint.a * clamp(0.3 + 0.45 * fill + 0.6 * edge, 0.0, 1.0);
            finalColor = vec4(_BaseTint.rgb, alpha);
        }
        """;

    const string RectVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 _RectSize;
        out vec2 shapePos;
        void main()
        {
            vec3 p = vec3((vertexPosition.x + 0.5) * _RectSize.x, -vertexPosition.y * _RectSize.y, 0.0);
            shapePos = vec2(p.x, p.y);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    // length "_RectSize".x ahead of the centre, width "_RectSize".y across; the progress tint fills the length
    const string RectFragment = """
        #version 330
        in vec2 shapePos;
        uniform vec4 _RectSize;
        uniform vec4 _BaseTint;
        uniform vec4 _ProgressTint;
        uniform float _WarningTimeRatio;
        out vec4 finalColor;
        void main()
        {
            float len = max(_RectSize.x, 0.0001);
            float half_w = max(_RectSize.y, 0.0001) * 0.5;
            float border = 0.06 * min(len, half_w * 2.0);
            float edge = step(len - border, shapePos.x) + step(shapePos.x, border) + step(half_w - border, abs(shapePos.y));
            float fill = step(shapePos.x, len * clamp(_WarningTimeRatio, 0.0, 1.0));
            vec4 c = mix(_BaseTint, _ProgressTint, fill);
            float alpha = c.a * clamp(0.3 + 0.45 * fill + 0.6 * edge, 0.0, 1.0);
            finalColor = vec4(c.rgb, alpha);
        }
        """;
}
