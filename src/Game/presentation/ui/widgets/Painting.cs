/*
 * Keeps a drawing in a temporary render texture, rented in Start and returned in OnDestroy.
 * DrawPoint joins each point to the previous one, DrawLine spreads stamps along that segment, and
 * DrawBresh draws each stamp as a textured quad. Call ResetStarPostion between strokes, or the
 * next point is joined to the end of the last one.
 */
using Engine;

/// <summary>
/// A finger-painting canvas: the scripts feed it screen points and it stamps the brush along the strokes into a
/// screen-sized render texture that a UI texture widget shows.
/// </summary>
public class Painting : MonoBehaviour
{
    public RenderTexture? texRender;
    public Material? mat;
    public UITexture? texture;
    public Rect drawRect;
    public float minDistance = 1f;
    public Texture? brushTypeTexture;
    public float brushScale = 0.5f;
    public Color brushColor = Color.black;
    public Color bgColor = Color.white;
    /// <summary>
    /// Vector2.Zero means that no stroke is under way.
    /// </summary>
    public Vector2 startPosition;
    public Vector2 endPosition;

    /// <summary>Stamps drawn so far.</summary>
    internal int stamps;

    void Start()
    {
        texRender = RenderTexture.GetTemporary(Screen.width, Screen.height, 0, RenderTextureFormat.ARGB32);
        Clear();
        mat?.SetTexture("_MainTex", brushTypeTexture);
        if (texture is not null) texture.mainTexture = texRender;
        drawRect = new Rect(0, 0, 0, 0);
    }

    void OnDestroy()
    {
        if (texRender is not null) RenderTexture.ReleaseTemporary(texRender);
        // Clear and DrawLine both return early on null, so late calls do not touch the released
        // texture.
        texRender = null;
    }

    public void Clear()
    {
        if (texRender is null) return;
        var before = RenderTexture.active;
        RenderTexture.active = texRender;
        // A new bgColor shows only from the next Clear, which also wipes the strokes.
        GL.Clear(true, true, bgColor);
        RenderTexture.active = before;
    }

    public void SetBrushScale(float scale) => brushScale = scale;
    public void SetBrushColor(Color c) => brushColor = c;
    public void SetBgColor(Color c) => bgColor = c;
    public void SetMinDistence(float d) => minDistance = d;
    public void ResetStarPostion() => startPosition = Vector2.Zero;

    public void DrawPoint(float x, float y)
    {
        endPosition = new Vector2(x, y);
        // The first point of a stroke only sets the start and leaves no stamp.
        if (startPosition != Vector2.Zero) DrawLine(startPosition, endPosition);
        startPosition = endPosition;
    }

    /// <summary>One stamp per pixel of length, the end point itself excluded.</summary>
    public void DrawLine(Vector2 a, Vector2 b)
    {
        float d = Vector2.Distance(a, b);
        if (d <= minDistance || texRender is null) return;
        float bw = brushTypeTexture?.width ?? 0, bh = brushTypeTexture?.height ?? 0;
        int n = (int)MathF.Floor(d);
        for (int i = 0; i < n; i++)
        {
            // The rect's x and y are the stamp's centre, not its corner. From (10,10) to (13,14)
            // the length is 5, giving five stamps from (10,10) to (12.4,13.2).
            drawRect = new Rect(a.X + (b.X - a.X) * i / d, a.Y + (b.Y - a.Y) * i / d, bw, bh);
            DrawBresh(texRender, brushTypeTexture, drawRect, brushColor, brushScale);
        }
    }

    /// <summary>The stamp's corners over 0..1 of the screen: left, bottom, right, top.</summary>
    public static Vector4 StampCorners(Rect r, float scale, int screenW, int screenH)
    {
        // A 64 wide brush at scale 0.5 reaches 16 pixels each side; centred at x 100 on an 800
        // wide screen it spans 0.105 to 0.145.
        float hw = r.width * scale * 0.5f, hh = r.height * scale * 0.5f;
        return new Vector4((r.x - hw) / screenW, (r.y - hh) / screenH, (r.x + hw) / screenW, (r.y + hh) / screenH);
    }

    void DrawBresh(RenderTexture dest, Texture? source, Rect r, Color c, float s)
    {
        stamps++;
        var before = RenderTexture.active;
        RenderTexture.active = dest;
        GL.PushMatrix();
        // Maps 0..1 onto the whole target, which is why the corners are divided by the screen
        // size.
        GL.LoadOrtho();
        if (mat is not null)
        {
            // The colour has to be set before SetPass, which activates the material with its
            // current values.
            mat.SetColor("_Color", c);
            mat.SetPass(0);
        }
        var q = StampCorners(r, s, Screen.width, Screen.height);
        GL.Begin(GL.QUADS);
        GL.TexCoord2(0, 0);
        GL.Vertex3(q.X, q.Y, 0);
        GL.TexCoord2(1, 0);
        GL.Vertex3(q.Z, q.Y, 0);
        GL.TexCoord2(1, 1);
        GL.Vertex3(q.Z, q.W, 0);
        GL.TexCoord2(0, 1);
        GL.Vertex3(q.X, q.W, 0);
        GL.End();
        GL.PopMatrix();
        // Puts back the previous target so that later rendering does not land in the canvas.
        RenderTexture.active = before;
    }
}
