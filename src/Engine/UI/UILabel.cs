namespace Engine;

public class UILabel : UIWidget
{
    internal void DrawText(DrawList2D overlay, Font font, in Matrix4x4 m, in Rect pr, float h) { }
}
