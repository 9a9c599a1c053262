/*
 * Runs tweens that carry a factor between 0 and 1 and turn it into a value on steps taken outside
 * the toolkit tween's own update. A subclass event calls DoStep, which waits out the delay, lets
 * TweenerSteps.Advance move and wrap the factor, then passes it through Sample (easing, then
 * curve) to the subclass's OnUpdate. When a once-only tween passes an end, DoStep clamps the
 * factor, applies the last value, disables the component and only then runs the finish handlers.
 * Direction lives in the sign of mAmountPerDelta, which Play, Toggle and the ping-pong wrap
 * change. TweenPositionFU supplies the value as a position, taken on the fixed step.
 */
using Engine;

/// <summary>
/// The toolkit tween's steps, shared by its copies that run at other beats: the advance of the factor with the
/// style's wrap and the easing. The values are the toolkit tween's own.
/// </summary>
static class TweenerSteps
{
    /// <summary>Moves the factor by one step; true when a once-only tween has reached an end (and is to finish).</summary>
    public static bool Advance(ref float factor, ref float amountPerDelta, int style, float duration, float perDelta, float delta)
    {
        // A zero duration has no rate, so the whole range is covered in one step, even when delta
        // is 0.
        factor += duration == 0f ? 1f : perDelta * delta;
        if (style == 1)
        {
            if (factor > 1f) factor -= MathF.Floor(factor);
        }
        else if (style == 2)
        {
            if (factor > 1f)
            {
                // Reflects the overshoot back into the range: 1.2 becomes 0.8 and the rate changes
                // sign, so the next step moves down. Below zero, -0.3 becomes 0.3 and the tween
                // climbs again.
                factor = 1f - (factor - MathF.Floor(factor));
                amountPerDelta = -amountPerDelta;
            }
            else if (factor < 0f)
            {
                factor = -factor;
                factor -= MathF.Floor(factor);
                amountPerDelta = -amountPerDelta;
            }
        }
        // The comparisons are strict, so a factor landing exactly on 1 or 0 is sampled as an
        // ordinary step and the tween finishes on the following one.
        return style == 0 && (duration == 0f || factor > 1f || factor < 0f);
    }

    /// <summary>The eased factor for a method (Linear 0 … BounceOut 5), before the curve.</summary>
    public static float Ease(int method, bool steeperCurves, float factor)
    {
        float val = Mathf.Clamp01(factor);
        switch (method)
        {
            case 1:
                // Quarter sine, slow at the start: 0.5 gives about 0.293, and about 0.086 once
                // squared for steeper curves.
                val = 1f - MathF.Sin(1.5707964f * (1f - val));
                if (steeperCurves) val *= val;
                break;
            case 2:
                val = MathF.Sin(1.5707964f * val);
                if (steeperCurves)
                {
                    // Squares the distance left to 1 instead of the value, so the steepness falls
                    // at the end: 0.5 eases to about 0.707, then to about 0.914.
                    val = 1f - val;
                    val = 1f - val * val;
                }
                break;
            case 3:
                val -= MathF.Sin(val * 6.2831855f) / 6.2831855f;
                if (steeperCurves)
                {
                    // Works on the distance from the midpoint, with the sign put back afterwards,
                    // so both halves stay symmetric: 0.25 eases to about 0.091, then steepens to
                    // about 0.017.
                    val = val * 2f - 1f;
                    float sign = val >= 0f ? 1f : -1f;
                    val = 1f - MathF.Abs(val);
                    val = 1f - val * val;
                    val = sign * val * 0.5f + 0.5f;
                }
                break;
            case 4:
                val = UITweener.BounceLogic(val);
                break;
            case 5:
                // Mirrors the bounce of case 4 by flipping both input and output.
                val = 1f - UITweener.BounceLogic(1f - val);
                break;
        }
        return val;
    }

    /// <summary>Runs a finished tween's notifications: the list once (one-shot entries dropped), then the legacy message.</summary>
    public static void Notify(ref List<EventDelegate> onFinished, ref List<EventDelegate>? temp, GameObject? receiver, string? message, object tween)
    {
        if (onFinished is not null)
        {
            // The list is swapped out before the run, so handlers added meanwhile land in the
            // fresh list and are not run in this pass. Because temp is the caller's own field,
            // RemoveOnFinished can still reach the running list and stop a handler from being
            // carried over.
            temp = onFinished;
            onFinished = new List<EventDelegate>();
            EventDelegate.Execute(temp);
            for (int i = 0; i < temp.Count; i++)
            {
                var ed = temp[i];
                // a handler that re-added itself during the run is kept once, else it would run twice next time
                if (ed is not null && !ed.oneShot && !EventDelegate.Contains(onFinished, ed)) onFinished.Add(ed);
            }
            temp = null;
        }
        if (receiver is not null && receiver && !string.IsNullOrEmpty(message))
            receiver.SendMessage(message, tween, SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>
/// The toolkit tween's fields and steps for copies that advance at other beats: each beat is a subclass that calls
/// <see cref="DoStep"/> from its own event and names its own <c>Method</c> and <c>Style</c> (the scripts look them up
/// on that class).
/// </summary>
public abstract class UITweenerBeat<TSelf, TMethod, TStyle> : MonoBehaviour
    where TSelf : UITweenerBeat<TSelf, TMethod, TStyle>
    where TMethod : struct, Enum
    where TStyle : struct, Enum
{
    /// <summary>
    /// Set only while finish handlers run, so they can see which tween called them. Being static in
    /// a generic class, it is separate for each beat.
    /// </summary>
    public static TSelf? current;

    // Linear and Once are 0 in both beats' enums
    public TMethod method;
    public TStyle style;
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
    /// <summary>
    /// The sign is the direction and must survive changes of duration; the size is recomputed by
    /// amountPerDelta.
    /// </summary>
    protected float mAmountPerDelta = 1000f;
    protected float mFactor;
    List<EventDelegate>? mTemp;

    public float amountPerDelta
    {
        get
        {
            // Recomputes the rate only when duration has changed, keeping the sign: 0.5 seconds
            // gives 2 per second, or -2 while playing in reverse.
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

    /// <summary>
    /// Enabling the tween again therefore restarts the clock and waits out the delay once more; the
    /// factor is kept.
    /// </summary>
    protected virtual void OnDisable() => mStarted = false;

    protected void DoStep()
    {
        float delta = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float time = ignoreTimeScale ? Time.unscaledTime : Time.time;
        if (!mStarted)
        {
            // The first step only starts the clock: with no delay it samples the current factor
            // without moving it.
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime) return;
        // The amountPerDelta getter runs before Advance does, so a changed duration is already
        // stored in mAmountPerDelta when a ping-pong turn negates it.
        if (!TweenerSteps.Advance(ref mFactor, ref mAmountPerDelta, StyleNumber, duration, amountPerDelta, delta))
        {
            Sample(mFactor, false);
            return;
        }
        // Removes the overshoot, so 1.03 ends exactly on 1.
        mFactor = Mathf.Clamp01(mFactor);
        Sample(mFactor, true);
        // Disabled before the handlers run, so that a handler calling Play leaves the tween
        // enabled.
        enabled = false;
        // A handler that replays this tween may finish it again at once through Play; the nested
        // finish stops here instead of notifying recursively.
        if (ReferenceEquals(current, this)) return;
        var before = current;
        current = (TSelf)this;
        try
        {
            TweenerSteps.Notify(ref onFinished, ref mTemp, eventReceiver, callWhenFinished, this);
        }
        finally
        {
            // Restores the outer tween when this one finished inside another's handler, even if a
            // handler throws.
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
        float val = TweenerSteps.Ease(MethodNumber, steeperCurves, factor);
        OnUpdate(animationCurve is not null ? animationCurve.Evaluate(val) : val, isFinished);
    }

    public void Play() => Play(true);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>
    /// Continues from the current factor, so a tween that finished forward plays back from 1. Call
    /// ResetToBeginning first to replay it from its start.
    /// </summary>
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
        // The beginning depends on the direction: a reversed tween starts at 1.
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void Toggle()
    {
        // Anywhere above 0 the direction flips, even in mid-run; at 0 the tween can only go
        // forward.
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>
    /// Reinterprets the enum's storage as an int without boxing, so TStyle and TMethod must be
    /// int-backed and numbered as TweenerSteps expects.
    /// </summary>
    int StyleNumber => System.Runtime.CompilerServices.Unsafe.As<TStyle, int>(ref style);

    int MethodNumber => System.Runtime.CompilerServices.Unsafe.As<TMethod, int>(ref method);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    public static T? Begin<T>(GameObject go, float duration) where T : TSelf
    {
        var comp = go.GetComponent<T>();
        // Only a tween in group 0 is reused; those in other groups are left alone, and a new
        // component is added if none is in group 0.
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
        // A reused component keeps its onFinished handlers, method, delay and time-scale setting,
        // since only the fields below are reset.
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        // Read after duration is set, so the rate matches the new duration, and made positive so
        // the tween runs forward.
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = default;
        comp.animationCurve = UITweener.DefaultCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }
}


/// <summary>
/// The toolkit tween copied to advance in the engine's fixed step instead of the frame's update: the same fields,
/// the same values, only the beat differs.
/// </summary>
public abstract class UITweenerFU : UITweenerBeat<UITweenerFU, UITweenerFU.Method, UITweenerFU.Style>
{
    /// <summary>
    /// The numbers select the cases in TweenerSteps.Ease; Linear has no case and returns the
    /// clamped factor.
    /// </summary>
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
    protected virtual void FixedUpdate() => DoStep();
}

/// <summary>Moves an object between two positions at the fixed step; an anchored UI rectangle moves through its anchors.</summary>
public class TweenPositionFU : UITweenerFU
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

    /// <summary>
    /// The factor is not clamped here, so a curve rising above 1 overshoots the target: from 0 to
    /// 10, a factor of 1.1 gives 11.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPositionFU? Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false, false);

    public static TweenPositionFU? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace) => Begin(go, duration, pos, worldSpace, true);

    static TweenPositionFU? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace, bool setSpace)
    {
        var comp = Begin<TweenPositionFU>(go, duration);
        if (comp is null) return null;
        // Must precede the read of value below, which depends on the space. The overload without
        // worldSpace keeps the component's present setting.
        if (setSpace) comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        // Places the object at once and stops; this path does not run the finish handlers.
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

static class TweenPositionSteps
{
    /// <summary>Writes a position; an anchored rectangle (in local space) moves by the difference so its anchors follow.</summary>
    public static void Place(Transform t, UIRect? rect, bool worldSpace, Vector3 value)
    {
        if (rect is null || !rect || !rect.isAnchored || worldSpace)
        {
            if (worldSpace) t.position = value;
            else t.localPosition = value;
            return;
        }
        var lp = t.localPosition;
        // MoveRect takes an offset: going from x 10 to x 15 passes 5. Only X and Y are passed, so
        // the target's Z is not applied on this path.
        rect.MoveRect(value.X - lp.X, value.Y - lp.Y);
    }
}
