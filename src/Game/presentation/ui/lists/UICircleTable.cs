using Engine;

/// <summary>
/// Arranges the children of its object on a circle, spread symmetrically about <see cref="startAngle"/> (0 points
/// up, positive angles turn towards +x); the first child takes the largest angle.
/// </summary>
public class UICircleTable : MonoBehaviour
{
    public float radius = 100f;
    public float startAngle;
    public bool baseOnChildCnt = true;
    public float offsetAngle = 20f;
    public bool hideInactive = true;
    public readonly List<Transform> childTrans = new();

    public void RefreshSort()
    {
        ResetChild();
        SetChildPos();
    }

    public void ResetChild()
    {
        childTrans.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (hideInactive && !c.gameObject.activeSelf) continue;
            childTrans.Add(c);
        }
    }

    public void SetChildPos()
    {
        int n = childTrans.Count;
        if (n == 0) return;
        float step = baseOnChildCnt ? 360f / n : offsetAngle;
        offsetAngle = step;
        float c = (n - 1) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float angle = ((c - i) * step + startAngle) * 0.017453292f;
            childTrans[i].localPosition = new Vector3(radius * MathF.Sin(angle), radius * MathF.Cos(angle), 0f);
        }
    }
}

/// <summary>
/// One frame after it starts, gives <see cref="forge"/> the width that the screen has beyond the design width
/// <see cref="width"/>, in units of a 640-unit-high screen.
/// </summary>
public class ScrollViewAutoAdjust : MonoBehaviour
{
    public const float DesignHeight = 640f;

    public UIWidget? forge;
    public UIPanel? panel;
    public int width = 480;

    protected virtual void Start() => StartCoroutine(CoAdjust());

    System.Collections.IEnumerator CoAdjust()
    {
        yield return null;
        Adjust();
    }

    public void Adjust()
    {
        if (forge is null || !forge) return;
        int w = Screen.width, h = Screen.height;
        if (h <= 0)
        {
            Debug.LogError($"ScrollViewAutoAdjust on '{name}': the screen has no height; the width is left as it is");
            return;
        }
        forge.width = AdjustedWidth(w, h, width);
    }

    /// <summary>640 × W / H − design width, halves going up (the product H × design width is taken in integers).</summary>
    public static int AdjustedWidth(int screenWidth, int screenHeight, int designWidth)
    {
        float beyond = screenWidth - (float)(screenHeight * designWidth) / DesignHeight;
        return (int)MathF.Floor(beyond * DesignHeight / screenHeight + 0.5f);
    }
}
