using Engine;

/// <summary>
/// The toolkit tween copied to advance after all of the frame's updates (the late beat): the same fields,
/// the same values, only the beat differs.
/// </summary>
public abstract class UITweenerLU : MonoBehaviour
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

    public static UITweenerLU? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve = UITweener.DefaultCurve();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();
    public GameObject? eventReceiver;
    public string? callWhenFinished;

    protected bool mStarted;
    protected float mStartTime;
    protected float mDuration;
    protected float mAmountPerDelta = 1000f;
    protected float mFactor;
    List<EventDelegate>? mTemp;

    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * (mAmountPerDelta < 0f ? -1f : 1f);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Mathf.Clamp01(value);
    }

    public int direction => amountPerDelta < 0f ? -1 : 1;

    protected virtual void Reset()
    {
        if (!mStarted)
        {
            SetStartToCurrentValue();
            SetEndToCurrentValue();
        }
    }

    protected virtual void Start() => DoStep();

    protected virtual void LateUpdate() => DoStep();

    protected virtual void OnDisable() => mStarted = false;

    protected void DoStep()
    {
        float delta = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float time = ignoreTimeScale ? Time.unscaledTime : Time.time;
        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime) return;
        if (!TweenerSteps.Advance(ref mFactor, ref mAmountPerDelta, (int)style, duration, amountPerDelta, delta))
        {
            Sample(mFactor, false);
            return;
        }
        mFactor = Mathf.Clamp01(mFactor);
        Sample(mFactor, true);
        enabled = false;
        if (ReferenceEquals(current, this)) return;
        var before = current;
        current = this;
        try
        {
            TweenerSteps.Notify(ref onFinished, ref mTemp, eventReceiver, callWhenFinished, this);
        }
        finally
        {
            current = before;
        }
    }

    public void SetOnFinished(EventDelegate.Callback del) => EventDelegate.Set(onFinished, del);

    public void SetOnFinished(EventDelegate del) => EventDelegate.Set(onFinished, del);

    public void AddOnFinished(EventDelegate.Callback del) => EventDelegate.Add(onFinished, del);

    public void AddOnFinished(EventDelegate del) => EventDelegate.Add(onFinished, del);

    public void RemoveOnFinished(EventDelegate del)
    {
        EventDelegate.Remove(onFinished, del);
        EventDelegate.Remove(mTemp, del);
    }

    public void Sample(float factor, bool isFinished)
    {
        float val = TweenerSteps.Ease((int)method, steeperCurves, factor);
        OnUpdate(animationCurve is not null ? animationCurve.Evaluate(val) : val, isFinished);
    }

    public void Play() => Play(true);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public virtual void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        if (!enabled) enabled = true;
        DoStep();
    }

    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    public static T? Begin<T>(GameObject go, float duration) where T : UITweenerLU
    {
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var c in go.GetComponents<T>())
                if (c.tweenGroup == 0)
                {
                    comp = c;
                    break;
                }
        }
        if (comp is null)
        {
            comp = go.AddComponent<T>();
            if (comp is null)
            {
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                    Debug.LogError("Unable to add " + typeof(T).Name + " to " + UITools.GetHierarchy(go));
                return null;
            }
        }
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = UITweener.DefaultCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }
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
