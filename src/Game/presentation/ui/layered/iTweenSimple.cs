/*
 * Runs timed tweens that hand callers a progress value, and supplies easing curves that turn such
 * a value into a point between a start and an end. The tweener keeps the clock and the progress;
 * the player wraps it with a start delay, an owner and a finish callback that gets true on
 * completion and false on Stop. Play resets the tweener, and each later tick reports the current
 * progress before advancing it. Ticks come from a coroutine on the owner or from calls to the
 * player's Update, which the component at the end makes once per frame. The curves hold no state,
 * and callbacks apply them themselves.
 */
using Engine;

namespace Nedra;

/// <summary>Advances a percentage from 0 to 1 over a duration; finishes, loops or ping-pongs.</summary>
public class iTweenSimple
{
    /// <summary>
    /// Only none leads to whenComplete; the other two start a new pass from TweenComplete, so such
    /// a tween runs until running is cleared.
    /// </summary>
    public enum LoopType
    {
        none = 0,
        loop = 1,
        pingPong = 2,
    }

    public Action? whenRestart;
    public Action? whenComplete;
    public Action<float>? whenUpdate;
    /// <summary>
    /// While true, percentage falls from 1 to 0 and the pass ends at 0 instead of 1; TweenLoop
    /// flips it at each ping-pong end.
    /// </summary>
    public bool reverse;
    public LoopType loopType;
    public bool running;
    /// <summary>
    /// May overshoot its range between ticks, for example to 1.2; TweenComplete snaps it back
    /// before whenUpdate sees it.
    /// </summary>
    public float percentage;
    /// <summary>
    /// Seconds spent in the current pass, not since the first start; each restart sets it back to
    /// 0.
    /// </summary>
    public float runningTime;
    public float time_;
    public bool useRealTime;
    public float lastRealTime;

    public iTweenSimple() { }

    public iTweenSimple(float time, Action<float>? whenUpdate, Action? whenComplete) => to(time, whenUpdate, whenComplete);

    public iTweenSimple(float time, LoopType type, Action<float>? whenUpdate, Action? whenRestart, Action? whenComplete) =>
        to(time, type, whenUpdate, whenRestart, whenComplete);

    public float time
    {
        get => time_;
        set
        {
            // Rescales the elapsed time so a forward pass keeps its progress: at 0.25, a change to
            // 4 seconds gives 1 second elapsed, and the next tick goes on from there.
            runningTime = percentage * value;
            time_ = value;
        }
    }

    public void to(float time, Action<float>? whenUpdate, Action? whenComplete) => to(time, LoopType.none, whenUpdate, null, whenComplete);

    public void to(float time, LoopType type, Action<float>? whenUpdate, Action? whenRestart, Action? whenComplete)
    {
        running = true;
        time_ = MathF.Max(time, 0f);
        // Looping needs a positive duration; a looping tween of zero length would restart on
        // completion and never reach whenComplete.
        loopType = time > 0f ? type : LoopType.none;
        percentage = 0f;
        runningTime = 0f;
        lastRealTime = Time.realtimeSinceStartup;
        this.whenUpdate = whenUpdate;
        this.whenRestart = whenRestart;
        this.whenComplete = whenComplete;
        // A zero duration finishes inside this call: whenUpdate gets 1 and whenComplete runs
        // before the caller regains control, which is why the callbacks are assigned first.
        if (time == 0f)
        {
            percentage = 1f;
            TweenComplete();
        }
    }

    /// <summary>
    /// The end is noticed one tick after it is passed. With a 1 second duration and 0.4 second
    /// steps, the ticks report 0, 0.4 and 0.8, and the fourth one completes with exactly 1.
    /// </summary>
    public void update()
    {
        if (!running) return;
        if (reverse ? percentage > 0f : percentage < 1f) TweenUpdate();
        else TweenComplete();
    }

    /// <summary>
    /// Leaves percentage alone, because TweenLoop has already placed it at the start of the new
    /// pass.
    /// </summary>
    public void TweenStart()
    {
        running = true;
        runningTime = 0f;
        lastRealTime = Time.realtimeSinceStartup;
    }

    public void TweenRestart()
    {
        TweenStart();
        whenRestart?.Invoke();
    }

    public void TweenUpdate()
    {
        whenUpdate?.Invoke(percentage);
        UpdatePercentage();
    }

    public void TweenComplete()
    {
        running = false;
        // Rounds to the nearer end, which serves both directions: 1.2 becomes 1 going forward, and
        // -0.1 becomes 0 in reverse.
        percentage = percentage > 0.5f ? 1f : 0f;
        whenUpdate?.Invoke(percentage);
        if (loopType != LoopType.none) TweenLoop();
        else whenComplete?.Invoke();
    }

    public void TweenLoop()
    {
        switch (loopType)
        {
            // Percentage stays at the end just reached, so the pass back starts from 1 and the
            // next forward one from 0.
            case LoopType.pingPong:
                runningTime = 0f;
                reverse = !reverse;
                break;
            case LoopType.loop:
                percentage = 0f;
                runningTime = 0f;
                break;
            default:
                return;
        }
        TweenRestart();
    }

    public void UpdatePercentage()
    {
        var now = Time.realtimeSinceStartup;
        // Real time is measured from the previous tick's stamp and so ignores time scaling; the
        // other choice follows the engine's smoothed frame time.
        var dt = useRealTime ? now - lastRealTime : Time.smoothDeltaTime;
        // a zero duration divides to infinity, which completes the pass at the next tick
        var p = (runningTime + dt) / time_;
        percentage = reverse ? 1f - p : p;
        runningTime += dt;
        // Stamped in both modes, so turning useRealTime on midway does not add the whole time
        // since the start in one jump.
        lastRealTime = now;
    }

    // ---- easing (start, end, progress) ----

    public static float linear(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// Interpolates degrees the short way round. From 350 to 10 the difference is -340, so the
    /// value climbs by 20 to 370; from 10 to 350 it falls to -10. The result is not wrapped into 0
    /// to 360.
    /// </summary>
    public static float clerp(float start, float end, float value)
    {
        var d = end - start;
        if (d < -180f) return start + (360f - start + end) * value;
        if (d > 180f) return start - (360f - end + start) * value;
        return start + d * value;
    }

    public static float spring(float start, float end, float value)
    {
        // The clamp also keeps 1 - v from going negative, where the fractional power 2.2 would
        // give NaN.
        var v = Math.Clamp(value, 0f, 1f);
        var shape = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * shape;
    }

    /// <summary>
    /// Maps a curve's shape onto the range: 0 gives start, 1 gives end, and values outside that
    /// overshoot, since nothing is clamped here.
    /// </summary>
    static float S(float start, float end, float shape) => start + (end - start) * shape;

    public static float easeInQuad(float start, float end, float v) => S(start, end, v * v);
    public static float easeOutQuad(float start, float end, float v) => S(start, end, -v * (v - 2f));

    /// <summary>
    /// Two half-size curves joined at v = 0.5, where both give 0.5. At 0.25, w is 0.5 and the shape
    /// 0.125; at 0.75, u is 0.5 and the shape 0.875.
    /// </summary>
    public static float easeInOutQuad(float start, float end, float v)
    {
        var w = 2f * v;
        if (w < 1f) return S(start, end, w * w / 2f);
        var u = w - 1f;
        return S(start, end, -(u * (u - 2f) - 1f) / 2f);
    }

    public static float easeInCubic(float start, float end, float v) => S(start, end, v * v * v);

    public static float easeOutCubic(float start, float end, float v)
    {
        var u = v - 1f;
        return S(start, end, u * u * u + 1f);
    }

    /// <summary>
    /// Here u runs from -1 to 0 in the second half, so the cube climbs to 0 and the shape to 1; v =
    /// 0.75 gives u = -0.5 and a shape of 0.9375.
    /// </summary>
    public static float easeInOutCubic(float start, float end, float v)
    {
        var w = 2f * v;
        if (w < 1f) return S(start, end, w * w * w / 2f);
        var u = w - 2f;
        return S(start, end, (u * u * u + 2f) / 2f);
    }

    public static float easeInQuart(float start, float end, float v) => S(start, end, v * v * v * v);

    /// <summary>
    /// An even power loses the sign of u, so the term is negated, unlike in the cubic and quintic
    /// versions: v = 0.5 gives 1 - 0.0625 = 0.9375.
    /// </summary>
    public static float easeOutQuart(float start, float end, float v)
    {
        var u = v - 1f;
        return S(start, end, -(u * u * u * u - 1f));
    }

    public static float easeInOutQuart(float start, float end, float v)
    {
        var w = 2f * v;
        if (w < 1f) return S(start, end, w * w * w * w / 2f);
        var u = w - 2f;
        return S(start, end, -(u * u * u * u - 2f) / 2f);
    }

    public static float easeInQuint(float start, float end, float v) => S(start, end, v * v * v * v * v);

    public static float easeOutQuint(float start, float end, float v)
    {
        var u = v - 1f;
        return S(start, end, u * u * u * u * u + 1f);
    }

    public static float easeInOutQuint(float start, float end, float v)
    {
        var w = 2f * v;
        if (w < 1f) return S(start, end, w * w * w * w * w / 2f);
        var u = w - 2f;
        return S(start, end, (u * u * u * u * u + 2f) / 2f);
    }

    public static float easeInSine(float start, float end, float v) => S(start, end, 1f - MathF.Cos(v * MathF.PI / 2f));
    public static float easeOutSine(float start, float end, float v) => S(start, end, MathF.Sin(v * MathF.PI / 2f));
    public static float easeInOutSine(float start, float end, float v) => S(start, end, -(MathF.Cos(MathF.PI * v) - 1f) / 2f);
    /// <summary>
    /// Starts at 2^-10, about 0.001 of the way, not exactly at start; easeOutExpo likewise stops
    /// about 0.001 short of end.
    /// </summary>
    public static float easeInExpo(float start, float end, float v) => S(start, end, MathF.Pow(2f, 10f * (v - 1f)));
    public static float easeOutExpo(float start, float end, float v) => S(start, end, 1f - MathF.Pow(2f, -10f * v));

    public static float easeInOutExpo(float start, float end, float v)
    {
        var w = 2f * v;
        return w < 1f ? S(start, end, MathF.Pow(2f, 10f * (w - 1f)) / 2f) : S(start, end, (2f - MathF.Pow(2f, -10f * (w - 1f))) / 2f);
    }

    /// <summary>
    /// Needs v within -1 to 1; beyond that the square root is of a negative number and yields NaN.
    /// </summary>
    public static float easeInCirc(float start, float end, float v) => S(start, end, -(MathF.Sqrt(1f - v * v) - 1f));

    public static float easeOutCirc(float start, float end, float v)
    {
        var u = v - 1f;
        return S(start, end, MathF.Sqrt(1f - u * u));
    }

    public static float easeInOutCirc(float start, float end, float v)
    {
        var w = 2f * v;
        if (w < 1f) return S(start, end, -(MathF.Sqrt(1f - w * w) - 1f) / 2f);
        var u = w - 2f;
        return S(start, end, (MathF.Sqrt(1f - u * u) + 1f) / 2f);
    }

    /// <summary>
    /// Four parabolas that meet at shape 1, the points where the value touches end. The 7.5625 is
    /// 2.75 squared, so the first arc reaches 1 at v = 1/2.75; the later ones dip to 0.75, 0.9375
    /// and 0.984375. At v = 0.5 the shape is 0.765625.
    /// </summary>
    public static float bounce(float start, float end, float v)
    {
        float shape;
        if (v < 1f / 2.75f) shape = 7.5625f * v * v;
        else if (v < 2f / 2.75f) shape = Sq(v - 1.5f / 2.75f) * 7.5625f + 0.75f;
        else if (v < 2.5f / 2.75f) shape = Sq(v - 2.25f / 2.75f) * 7.5625f + 0.9375f;
        else shape = Sq(v - 2.625f / 2.75f) * 7.5625f + 0.984375f;
        return S(start, end, shape);
    }

    static float Sq(float x) => x * x;

    /// <summary>
    /// Sets how far the curves swing past the range: with this value easeInBack dips to about -0.1
    /// near v = 0.42, and easeOutBack peaks at about 1.1.
    /// </summary>
    const float Back = 1.70158f;

    public static float easeInBack(float start, float end, float v) => S(start, end, v * v * ((Back + 1f) * v - Back));

    public static float easeOutBack(float start, float end, float v)
    {
        var u = v - 1f;
        return S(start, end, u * u * ((Back + 1f) * u + Back) + 1f);
    }

    public static float easeInOutBack(float start, float end, float v)
    {
        // Each half is scaled by one half, so the larger factor is needed to keep the swing at
        // about 0.1.
        const float s = Back * 1.525f;
        var w = 2f * v;
        if (w < 1f) return S(start, end, w * w * ((s + 1f) * w - s) / 2f);
        var u = w - 2f;
        return S(start, end, (u * u * ((s + 1f) * u + s) + 2f) / 2f);
    }

    public static float punch(float amplitude, float value)
    {
        // Gives an offset around 0, not a position. The check at 1 matters because the decayed
        // sine is still about 0.0008 of the amplitude there.
        if (value == 0f || value == 1f) return 0f;
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * 2f * MathF.PI / 0.3f);
    }

    /// <summary>
    /// Swings around end with a period of 0.3. The shift of 0.075 is a quarter period, making the
    /// sine -1 at the beginning so the curve leaves from start; the check at 1 removes a remainder
    /// of about 0.0005 of the distance.
    /// </summary>
    public static float elastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        var d = end - start;
        return start + d + d * MathF.Pow(2f, -10f * value) * MathF.Sin((value - 0.075f) * 2f * MathF.PI / 0.3f);
    }
}

/// <summary>A tween with a start delay, ticked by hand or by a routine on its owner.</summary>
public class iTweenSimplePlayer
{
    public MonoBehaviour? owner;
    public bool runDelay;
    public float playStartTime;
    public readonly iTweenSimple tweener = new();
    public Action<bool>? whenIncompleteFinish;
    Coroutine? _routine;
    /// <summary>
    /// Kept apart from owner, which Play overwrites before it stops the earlier routine.
    /// </summary>
    MonoBehaviour? _routineOwner;

    public bool CoroutineEnabled { get; set; }
    public float DelayTime { get; set; }

    public iTweenSimplePlayer() { }

    public iTweenSimplePlayer(MonoBehaviour owner, float time, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, 0f, time, true, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    public iTweenSimplePlayer(MonoBehaviour owner, float delay, float time, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, delay, time, true, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    /// <summary>
    /// Unlike the other two constructors with arguments, this one starts no routine, so the caller
    /// has to tick Update.
    /// </summary>
    public iTweenSimplePlayer(MonoBehaviour owner, float delay, float time, iTweenSimple.LoopType type, Action<float>? whenUpdate, Action? whenRestart, Action<bool>? whenFinish) =>
        Play(owner, delay, time, false, type, whenUpdate, whenRestart, whenFinish);

    /// <summary>
    /// Already true during the start delay, since Play sets the tweener running at once.
    /// </summary>
    public bool IsPlaying => tweener.running;

    public float AnimationTime
    {
        get => tweener.time;
        set => tweener.time = value;
    }

    /// <summary>
    /// Overloads without enableCoroutine pass false: the owner is only stored, and progress depends
    /// on calls to Update.
    /// </summary>
    public void Play(MonoBehaviour? owner, float time, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, 0f, time, false, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    public void Play(MonoBehaviour? owner, float time, bool enableCoroutine, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, 0f, time, enableCoroutine, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    public void Play(MonoBehaviour? owner, float delay, float time, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, delay, time, false, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    public void Play(MonoBehaviour? owner, float delay, float time, bool enableCoroutine, Action<float>? whenUpdate, Action<bool>? whenFinish) =>
        Play(owner, delay, time, enableCoroutine, iTweenSimple.LoopType.none, whenUpdate, null, whenFinish);

    public void Play(MonoBehaviour? owner, float delay, float time, iTweenSimple.LoopType type, Action<float>? whenUpdate, Action? whenRestart, Action<bool>? whenFinish) =>
        Play(owner, delay, time, false, type, whenUpdate, whenRestart, whenFinish);

    public void Play(MonoBehaviour? owner, float delay, float time, bool enableCoroutine, iTweenSimple.LoopType type,
        Action<float>? whenUpdate, Action? whenRestart, Action<bool>? whenFinish)
    {
        this.owner = owner;
        runDelay = true;
        playStartTime = Time.time;
        DelayTime = MathF.Max(delay, 0f);
        whenIncompleteFinish = whenFinish;
        // With a time of 0, whenFinish(true) runs inside this call, before the routine handling
        // below and regardless of the delay.
        tweener.to(time, type, u => whenUpdate?.Invoke(u), () =>
        {
            runDelay = true;
            whenRestart?.Invoke();
        }, () => whenFinish?.Invoke(true));
        CoroutineEnabled = enableCoroutine;
        // a new play replaces the last one's routine, on whichever owner it ran, and only this one's: another
        // routine of that name on the owner belongs to someone else and must keep ticking
        if (_routine != null && _routineOwner) _routineOwner!.StopCoroutine(_routine);
        _routine = null;
        _routineOwner = null;
        if (enableCoroutine && owner)
        {
            // With an inactive owner no routine starts, yet the tweener stays marked as running
            // and advances only if Update is called.
            _routine = owner!.gameObject.activeInHierarchy ? owner.StartCoroutine(PlayTween()) : null;
            _routineOwner = owner;
        }
    }

    public System.Collections.IEnumerator PlayTween()
    {
        while (tweener.running)
        {
            // DelayTime is read afresh on each frame, so changing it during the wait moves the
            // start.
            if (runDelay && Time.time - playStartTime < DelayTime)
            {
                yield return null;
                continue;
            }
            runDelay = false;
            tweener.update();
            yield return null;
        }
    }

    public void Update()
    {
        if (!tweener.running) return;
        if (runDelay)
        {
            // The tick that ends the delay does not advance the tween, so even with no delay the
            // first whenUpdate comes on the second call; PlayTween advances in the same frame.
            if (Time.time - playStartTime >= DelayTime) runDelay = false;
            return;
        }
        tweener.update();
    }

    public void Stop()
    {
        // A routine still waiting sees this flag when it next resumes and ends by itself. Progress
        // stays where it was, with no last whenUpdate.
        tweener.running = false;
        whenIncompleteFinish?.Invoke(false);
    }
}

/// <summary>A component that owns a tween player and ticks it once per frame.</summary>
public class iTweenSimpleBehaviour : MonoBehaviour
{
    public readonly iTweenSimplePlayer tweener = new();

    /// <summary>
    /// Each call adds another component, so one object can carry several independent tweens.
    /// </summary>
    public static iTweenSimpleBehaviour Create(Transform owner) => owner.gameObject.AddComponent<iTweenSimpleBehaviour>();

    public static iTweenSimpleBehaviour Create(GameObject owner) => owner.AddComponent<iTweenSimpleBehaviour>();

    /// <summary>
    /// Plays without a coroutine, because the component's own Update already ticks the player; a
    /// routine as well would advance the tween twice per frame.
    /// </summary>
    public void Play(float time, Action<float>? whenUpdate, Action<bool>? whenFinish) => tweener.Play(this, time, whenUpdate, whenFinish);

    public void Play(float delay, float time, Action<float>? whenUpdate, Action<bool>? whenFinish) => tweener.Play(this, delay, time, whenUpdate, whenFinish);

    public void Play(float delay, float time, iTweenSimple.LoopType type, Action<float>? whenUpdate, Action? whenRestart, Action<bool>? whenFinish) =>
        tweener.Play(this, delay, time, type, whenUpdate, whenRestart, whenFinish);

    public void Stop() => tweener.Stop();

    public bool IsPlaying => tweener.IsPlaying;

    public float DelayTime
    {
        get => tweener.DelayTime;
        set => tweener.DelayTime = value;
    }

    public float AnimationTime
    {
        get => tweener.AnimationTime;
        set => tweener.AnimationTime = value;
    }

    void Update() => tweener.Update();
}
