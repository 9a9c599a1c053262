/*
 * Animates a property of a game object: DoStep advances a raw factor, Sample eases it and passes
 * it to OnUpdate, and each subclass blends its start and end there and writes the result. The
 * static Begin methods reuse or add a component, reset its run state, take the current value as
 * the start and leave Update to drive the rest. Play, Toggle and ResetToBeginning later steer the
 * same component through the factor and the sign of the stored rate. A Once tween that passes
 * either end disables itself and then notifies its listeners, while Loop and PingPong keep
 * running.
 */
namespace Engine;

/// <summary>
/// The base of the toolkit's tweens: a factor runs from 0 to 1 over <see cref="duration"/> seconds after
/// <see cref="delay"/>, eased by <see cref="method"/> and then shaped by <see cref="animationCurve"/>, and the
/// subclass applies it. It advances once per frame in Update (and once at start-up and from Play).
/// </summary>
public abstract class UITweener : MonoBehaviour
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

    /// <summary>The tween whose finish notifications are running.</summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve = DefaultCurve();
    /// <summary>
    /// Selects the unscaled clock in DoStep, so the tween keeps moving while the time scale is 0.
    /// </summary>
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    /// <summary>
    /// Begin reuses only components in group 0; a tween in another group is left alone and a
    /// separate one is found or added.
    /// </summary>
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();
    /// <summary>
    /// Receives callWhenFinished through SendMessage, with this tween as the argument, after the
    /// onFinished entries have run.
    /// </summary>
    public GameObject? eventReceiver;
    public string? callWhenFinished;

    /// <summary>
    /// False makes the next DoStep restart the clock: it applies no time and waits for the delay
    /// again.
    /// </summary>
    protected bool mStarted;
    protected float mStartTime;
    /// <summary>
    /// The duration that mAmountPerDelta was computed for; a mismatch with duration tells
    /// amountPerDelta to recompute.
    /// </summary>
    protected float mDuration;
    /// <summary>
    /// The sign holds the play direction, so code that rewrites the rate has to carry the sign
    /// over.
    /// </summary>
    protected float mAmountPerDelta = 1000f;
    /// <summary>
    /// Linear progress before easing. It can leave 0..1 inside DoStep until the style branch wraps,
    /// reflects or clamps it.
    /// </summary>
    protected float mFactor;
    /// <summary>
    /// The entries being notified, kept in a field so that RemoveOnFinished can reach them from
    /// inside a handler.
    /// </summary>
    List<EventDelegate>? mTemp;

    /// <summary>The straight line from (0, 0) to (1, 1) as a curve: it changes nothing.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Factor change per second, signed by the play direction (1000 at duration 0).</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            if (mDuration != duration)
            {
                // The new rate keeps the old sign: changing the duration to 2 gives 0.5, or -0.5
                // when the tween was running in reverse.
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * (mAmountPerDelta < 0f ? -1f : 1f);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        // Only moves the progress; nothing is written to the object until the next Sample.
        set => mFactor = Mathf.Clamp01(value);
    }

    /// <summary>-1 playing in reverse, +1 forward.</summary>
    public int direction => amountPerDelta < 0f ? -1 : 1;

    protected virtual void Reset()
    {
        // Start and end are filled from the object only before the tween has run, so a running
        // tween keeps its range.
        if (!mStarted)
        {
            SetStartToCurrentValue();
            SetEndToCurrentValue();
        }
    }

    protected virtual void Start() => DoStep();

    protected virtual void Update() => DoStep();

    /// <summary>
    /// The factor is kept, so enabling the tween again resumes from the same progress once the
    /// delay has passed again.
    /// </summary>
    protected virtual void OnDisable() => mStarted = false;

    /// <summary>One step of the tween on its clock.</summary>
    protected void DoStep()
    {
        float delta = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float time = ignoreTimeScale ? Time.unscaledTime : Time.time;
        if (!mStarted)
        {
            // The frame's delta covers time before the tween began, so the first step counts none
            // of it.
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        // Nothing is sampled during the delay, so the object keeps whatever value it has until
        // then.
        if (time < mStartTime) return;

        // A zero duration adds a whole 1, so the tween ends on this step even though the first
        // delta is 0.
        mFactor += duration == 0f ? 1f : amountPerDelta * delta;

        if (style == Style.Loop)
        {
            // Keeps the overshoot so that the loop holds its pace: 1.25 continues at 0.25.
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                // Reflects the overshoot at the upper end and turns round: 1.2 becomes 0.8, now
                // falling.
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                // The same reflection at the lower end: -0.2 becomes 0.2, now rising.
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        // The comparisons are strict because a forward tween starts at exactly 0 and a reverse one
        // at exactly 1; counting those as finished would end it on its first step.
        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Mathf.Clamp01(mFactor);
            Sample(mFactor, true);
            // Disabled before the handlers run, so a handler that calls Play leaves the tween
            // enabled; doing this afterwards would cancel the restart.
            enabled = false;
            // A handler that restarts this tween can make it finish again inside its own
            // notifications; returning here stops the handlers from calling themselves without
            // end.
            if (ReferenceEquals(current, this)) return;
            // Another tween may finish inside a handler, so the outer one is remembered and put
            // back in the finally block, even after an exception.
            var before = current;
            current = this;
            try
            {
                if (onFinished is not null)
                {
                    // The list is swapped for a fresh one, so handlers can add entries while the
                    // old list is being executed. Entries that are not one-shot are merged back
                    // afterwards.
                    mTemp = onFinished;
                    onFinished = new List<EventDelegate>();
                    EventDelegate.Execute(mTemp);
                    for (int i = 0; i < mTemp.Count; i++)
                    {
                        var ed = mTemp[i];
                        // the entry itself goes back (not a copy), unless a handler added its match meanwhile
                        if (ed is not null && !ed.oneShot && !EventDelegate.Contains(onFinished, ed)) onFinished.Add(ed);
                    }
                    mTemp = null;
                }
                if (eventReceiver is not null && eventReceiver && !string.IsNullOrEmpty(callWhenFinished))
                    eventReceiver.SendMessage(callWhenFinished, this, SendMessageOptions.DontRequireReceiver);
            }
            finally
            {
                current = before;
            }
        }
        else Sample(mFactor, false);
    }

    public void SetOnFinished(EventDelegate.Callback del) => EventDelegate.Set(onFinished, del);

    public void SetOnFinished(EventDelegate del) => EventDelegate.Set(onFinished, del);

    public void AddOnFinished(EventDelegate.Callback del) => EventDelegate.Add(onFinished, del);

    public void AddOnFinished(EventDelegate del) => EventDelegate.Add(onFinished, del);

    public void RemoveOnFinished(EventDelegate del)
    {
        EventDelegate.Remove(onFinished, del);
        // A handler removed during the notifications is still in the old list and would otherwise
        // be put back into onFinished.
        EventDelegate.Remove(mTemp, del);
    }

    /// <summary>Eases the factor, shapes it by the curve and applies it.</summary>
    public void Sample(float factor, bool isFinished)
    {
        // Clamped before easing only; the curve comes last and may return values outside 0..1,
        // which then reach OnUpdate.
        float val = Mathf.Clamp01(factor);
        switch (method)
        {
            case Method.EaseIn:
                // A quarter sine wave that starts slowly: 0.5 gives about 0.293, and squaring for
                // the steeper form gives about 0.086.
                val = 1f - MathF.Sin(1.5707964f * (1f - val));
                if (steeperCurves) val *= val;
                break;
            case Method.EaseOut:
                // The mirror of EaseIn: 0.5 gives about 0.707. The steeper form squares the
                // remaining distance, giving about 0.914.
                val = MathF.Sin(1.5707964f * val);
                if (steeperCurves)
                {
                    val = 1f - val;
                    val = 1f - val * val;
                }
                break;
            case Method.EaseInOut:
                // Subtracting a full sine wave slows both ends and leaves 0.5 in place; 0.25
                // becomes about 0.091.
                val -= MathF.Sin(val * 6.2831855f) / 6.2831855f;
                if (steeperCurves)
                {
                    // Maps to -1..1 around the middle, applies the squared ease-out to the
                    // distance from it, then maps back. The 0.091 above becomes about 0.017, and
                    // 0.5 stays 0.5.
                    val = val * 2f - 1f;
                    float sign = val >= 0f ? 1f : -1f;
                    val = 1f - MathF.Abs(val);
                    val = 1f - val * val;
                    val = sign * val * 0.5f + 0.5f;
                }
                break;
            case Method.BounceIn:
                // Uses the arcs directly, so the value first reaches the end at about 0.36 and
                // bounces against it afterwards.
                val = BounceLogic(val);
                break;
            case Method.BounceOut:
                // Flipped in time and value, so the bounces come at the start.
                val = 1f - BounceLogic(1f - val);
                break;
        }
        OnUpdate(animationCurve is not null ? animationCurve.Evaluate(val) : val, isFinished);
    }

    /// <summary>Four parabolic arcs that meet at 0.75, 0.9375 and 0.984375.</summary>
    public static float BounceLogic(float val)
    {
        // The first arc climbs from 0 to 1. Each later arc starts and ends near 1, and its added
        // constant is its lowest point: 0.5 falls in the second arc and gives 0.765625.
        if (val < 0.363636f) return 7.5625f * val * val;
        if (val < 0.727272f)
        {
            val -= 0.545454f;
            return 7.5625f * val * val + 0.75f;
        }
        if (val < 0.90909f)
        {
            val -= 0.818181f;
            return 7.5625f * val * val + 0.9375f;
        }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    public void Play() => Play(true);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>
    /// Sets the direction without moving the factor, so a tween that finished at 1 plays back from
    /// there with false. Call ResetToBeginning first to run the same direction again.
    /// </summary>
    public virtual void Play(bool forward)
    {
        // Read through the property, so a changed duration is taken into the rate before the sign
        // is set.
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        if (!enabled) enabled = true;
        DoStep();
    }

    /// <summary>
    /// Goes to the end the current direction starts from, 1 in reverse and 0 forward, and shows it
    /// at once. It does not enable the tween.
    /// </summary>
    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>
    /// Turns round from wherever the factor is; at 0 there is nothing to reverse, so it goes
    /// forward. Movement resumes with the next Update.
    /// </summary>
    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>
    /// Receives the eased factor; isFinished is true only on the final sample of a Once or instant
    /// tween.
    /// </summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    /// <summary>Finds (or adds) an ungrouped tween of the type on the object and restarts it for the duration.</summary>
    public static T? Begin<T>(GameObject go, float duration) where T : UITweener
    {
        // The first component is usually enough; the full search is needed only when that one
        // belongs to a group.
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var c in go.GetComponents<T>())
            {
                if (c.tweenGroup == 0)
                {
                    comp = c;
                    break;
                }
            }
        }
        if (comp is null)
        {
            comp = go.AddComponent<T>();
            if (comp is null)
            {
                Debug.LogError("Unable to add " + typeof(T).Name + " to " + UITools.GetHierarchy(go));
                return null;
            }
        }
        // Only the fields below are reset. A reused component keeps its earlier method, delay,
        // ignoreTimeScale and onFinished entries unless the caller changes them.
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        // Must follow the duration assignment, because the property derives the rate from it; Abs
        // drops a reverse direction left from earlier use.
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }

    /// <summary>
    /// Applies the end value during Begin itself, without waiting for a frame or the delay. The
    /// finish notifications do not run on this path.
    /// </summary>
    protected static void LandIfInstant(UITweener comp, float duration)
    {
        if (duration > 0f) return;
        comp.Sample(1f, true);
        comp.enabled = false;
    }
}

/// <summary>
/// A tween between two values of one kind; <see cref="value"/> is what it drives. Begin starts from the current
/// value, and a zero duration lands on the end at once.
/// </summary>
public abstract class UITweener<TValue> : UITweener where TValue : struct
{
    public TValue from;
    public TValue to;

    public abstract TValue value { get; set; }

    /// <summary>
    /// Whatever decides how value is read must be set on the component before this call, since the
    /// start is taken here. A null component passes through as null.
    /// </summary>
    protected static TTween? StartAt<TTween>(TTween? comp, float duration, TValue end) where TTween : UITweener<TValue>
    {
        if (comp is null) return null;
        comp.from = comp.value;
        comp.to = end;
        LandIfInstant(comp, duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}

/// <summary>Moves an object between two positions; an anchored UI rectangle moves through its anchors.</summary>
public class TweenPosition : UITweener<Vector3>
{
    public bool worldSpace;

    Transform? mTrans;
    UIRect? mRect;
    /// <summary>
    /// Remembers that the lookup was made, so an object without a UIRect is not searched on each
    /// access.
    /// </summary>
    bool mRectLooked;

    public Transform cachedTransform => mTrans ??= transform;

    UIRect? rect
    {
        get
        {
            if (!mRectLooked)
            {
                mRectLooked = true;
                mRect = GetComponent<UIRect>();
            }
            return mRect;
        }
    }

    protected virtual void Awake() => _ = rect;

    public override Vector3 value
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            var r = rect;
            if (r is null || !r.isAnchored || worldSpace)
            {
                if (worldSpace) cachedTransform.position = value;
                else cachedTransform.localPosition = value;
            }
            else
            {
                // MoveRect takes a distance, so the target becomes a difference: from (10, 20) to
                // (15, 20) moves by (5, 0). Z is not applied on this path.
                var lp = cachedTransform.localPosition;
                r.MoveRect(value.X - lp.X, value.Y - lp.Y);
            }
        }
    }

    /// <summary>The older name of <see cref="value"/>.</summary>
    public Vector3 position
    {
        get => value;
        set => this.value = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPosition? Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, null);

    /// <summary>
    /// The cast selects the private overload; without it the call would resolve to this same method
    /// and recurse.
    /// </summary>
    public static TweenPosition? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace) => Begin(go, duration, pos, (bool?)worldSpace);

    /// <summary>
    /// A null worldSpace leaves the component's current setting as it is.
    /// </summary>
    static TweenPosition? Begin(GameObject go, float duration, Vector3 pos, bool? worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration);
        // the start is read in the chosen space
        if (comp is not null && worldSpace.HasValue) comp.worldSpace = worldSpace.Value;
        return StartAt(comp, duration, pos);
    }
}

/// <summary>Turns an object between two Euler rotations (per angle, or along the shortest arc).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Quaternion value
    {
        get => cachedTransform.localRotation;
        set => cachedTransform.localRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Blending the angles passes through all values between them: an angle from 10 to 350
        // stands at 180 halfway. The slerp takes the short way instead.
        value = quaternionLerp
            ? Quaternion.Slerp(Rotation.Euler(from), Rotation.Euler(to), factor)
            : Rotation.Euler(from * (1f - factor) + to * factor);
    }

    public static TweenRotation? Begin(GameObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        if (comp is null) return null;
        comp.from = Rotation.ToEuler(comp.value);
        comp.to = Rotation.ToEuler(rot);
        LandIfInstant(comp, duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = Rotation.ToEuler(value);
    public override void SetEndToCurrentValue() => to = Rotation.ToEuler(value);
    public void SetCurrentValueToStart() => value = Rotation.Euler(from);
    public void SetCurrentValueToEnd() => value = Rotation.Euler(to);
}

/// <summary>Scales an object; with <see cref="updateTable"/> the table above it lays out again.</summary>
public class TweenScale : UITweener<Vector3>
{
    public bool updateTable;

    Transform? mTrans;
    UITable? mTable;

    /// <summary>
    /// Unit scale at both ends, so a component whose range was never set holds the object at normal
    /// size.
    /// </summary>
    public TweenScale() => from = to = Vector3.One;

    public Transform cachedTransform => mTrans ??= transform;

    public override Vector3 value
    {
        get => cachedTransform.localScale;
        set => cachedTransform.localScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        if (!updateTable) return;
        mTable ??= UITools.FindInParents<UITable>(gameObject);
        // With no table above, the flag is cleared so that the parent search is not repeated on
        // each step.
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    public static TweenScale? Begin(GameObject go, float duration, Vector3 scale) => StartAt(Begin<TweenScale>(go, duration), duration, scale);
}

/// <summary>Fades a widget or panel (the UI rectangle on the object).</summary>
public class TweenAlpha : UITweener<float>
{
    UIRect? mRect;

    public TweenAlpha() => from = to = 1f;

    UIRect? rect => mRect ??= GetComponent<UIRect>();

    public override float value
    {
        get => rect?.alpha ?? 1f;
        set
        {
            var r = rect;
            if (r is not null) r.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenAlpha? Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        // Set on each Begin, so a delay from earlier use does not carry over; it has no effect
        // when the duration is zero.
        if (comp is not null) comp.delay = delay;
        return StartAt(comp, duration, alpha);
    }
}

/// <summary>Blends a widget's colour (or a light's, or a renderer's material colour).</summary>
public class TweenColor : UITweener<Color>
{
    bool mCached;
    UIWidget? mWidget;
    Light? mLight;

    public TweenColor() => from = to = Color.white;

    /// <summary>
    /// Runs once and remembers a failed lookup too. A widget takes precedence, and a light is
    /// looked for only without one; with neither, value reads black and writes are dropped.
    /// </summary>
    void Cache()
    {
        mCached = true;
        mWidget = GetComponent<UIWidget>();
        if (mWidget is null) mLight = GetComponent<Light>();
    }

    public override Color value
    {
        get
        {
            if (!mCached) Cache();
            if (mWidget is not null) return mWidget.color;
            if (mLight is not null) return mLight.color;
            return Color.black;
        }
        set
        {
            if (!mCached) Cache();
            if (mWidget is not null) mWidget.color = value;
            else if (mLight is not null) mLight.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public static TweenColor? Begin(GameObject go, float duration, Color color) => StartAt(Begin<TweenColor>(go, duration), duration, color);
}

/// <summary>The shared body of the width and height tweens.</summary>
public abstract class TweenDimension : UITweener<int>
{
    public bool updateTable;

    UIWidget? mWidget;
    UITable? mTable;

    protected TweenDimension() => from = to = 100;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Rounded before the cast, which alone would truncate. Exact halves go to the even number:
        // halfway from 100 to 105 is 102.5 and gives 102.
        value = (int)MathF.Round(from * (1f - factor) + to * factor);
        if (!updateTable) return;
        mTable ??= UITools.FindInParents<UITable>(gameObject);
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    /// <summary>
    /// Lets the width and height tweens share one Begin; the size read as the start comes from the
    /// concrete type's value.
    /// </summary>
    protected static T? Begin<T>(UIWidget widget, float duration, int size) where T : TweenDimension
        => StartAt(Begin<T>(widget.gameObject, duration), duration, size);
}

/// <summary>
/// Drives the widget's width; with no widget on the object it reads 0 and ignores writes.
/// </summary>
public class TweenWidth : TweenDimension
{
    public override int value
    {
        get => cachedWidget?.width ?? 0;
        set
        {
            if (cachedWidget is { } w) w.width = value;
        }
    }

    public static TweenWidth? Begin(UIWidget widget, float duration, int width) => Begin<TweenWidth>(widget, duration, width);
}

/// <summary>
/// Drives the widget's height under the same rule for a missing widget.
/// </summary>
public class TweenHeight : TweenDimension
{
    public override int value
    {
        get => cachedWidget?.height ?? 0;
        set
        {
            if (cachedWidget is { } w) w.height = value;
        }
    }

    public static TweenHeight? Begin(UIWidget widget, float duration, int height) => Begin<TweenHeight>(widget, duration, height);
}

/// <summary>Changes a camera's field of view.</summary>
public class TweenFOV : UITweener<float>
{
    Camera? mCam;

    public TweenFOV() => from = to = 45f;

    public Camera? cachedCamera => mCam ??= GetComponent<Camera>();

    public override float value
    {
        // Without a camera the value reads 0 and the setter does nothing, so the tween runs to its
        // end with no visible result.
        get => cachedCamera?.fieldOfView ?? 0f;
        set
        {
            if (cachedCamera is { } c) c.fieldOfView = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenFOV? Begin(GameObject go, float duration, float to) => StartAt(Begin<TweenFOV>(go, duration), duration, to);
}
