using Engine;

/// <summary>Keeps an interface widget over a furniture piece, after the frame's movement.</summary>
public class FurnitureOperateUI : MonoBehaviour
{
    Transform? m_Target;

    public void SetTarget(Transform? node) => m_Target = node;

    void LateUpdate()
    {
        var target = m_Target;
        var cam = Camera.main;
        var ui = UICamera.mainCamera;
        if (target == null || cam == null || ui == null) return;
        var screen = cam.WorldToScreenPoint(target.position) * MouseDrag2Furniture.RenderRatio;
        var p = ui.ScreenToWorldPoint(screen);
        transform.position = new Vector3(p.X, p.Y, 0f);
    }
}
