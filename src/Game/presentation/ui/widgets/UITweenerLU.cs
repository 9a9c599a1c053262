using Engine;

/// <summary>
/// The toolkit tween copied to advance after all of the frame's updates (the late beat): the same fields,
/// the same values, only the beat differs.
/// </summary>
public abstract class UITweenerLU : UITweenerBeat<UITweenerLU, UITweenerLU.Method, UITweenerLU.Style>
{
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    protected virtual void LateUpdate() => DoStep();
}

/// <summary>Moves an object between two positions at the late beat; an anchored UI rectangle moves through its anchors.</summary>
public class TweenPositionLU : UITweenerLU
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    Transform? mTrans;
    UIRect? mRect;

    public Transform cachedTransform => mTrans ??= transform;

    protected virtual void Awake() => mRect = GetComponent<UIRect>();

    public Vector3 value
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set => TweenPositionSteps.Place(cachedTransform, mRect, worldSpace, value);
    }

    public Vector3 position
    {
        get => value;
        set => this.value = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPositionLU? Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false, false);

    public static TweenPositionLU? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace) => Begin(go, duration, pos, worldSpace, true);

    static TweenPositionLU? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace, bool setSpace)
    {
        var comp = Begin<TweenPositionLU>(go, duration);
        if (comp is null) return null;
        if (setSpace) comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
