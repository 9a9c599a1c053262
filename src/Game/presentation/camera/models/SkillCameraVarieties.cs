/*
 * Applies the timed camera changes that skills ask for: stepped field of view, stepped distance,
 * and a look point moved by an animation. A stepped variety keeps one pooled entry per caller id;
 * its Update advances them all but writes only the one in m_runingCamera to the camera. Each entry
 * turns relative steps into absolute values at its start and returns to the value recorded then.
 * The look point variety makes the camera follow an animated object until an end time. InitCamera
 * has to come before a start, since entries receive the variety's camera when they start.
 */
using Engine;
using Utility;

/// <summary>One kind of skill camera change that the skill model holds beside its own distance and pitch changes.</summary>
public class ISkillCameraVariety
{
    public bool IsRunning { get; set; }
    public FullView3DCamera? m_camera;

    public virtual void Update() { }
    public virtual void Init() { }
    public virtual void UnInit() { }
    public virtual void ForceExit() { }
    public virtual void OnHeroSkillExit() { }

    public void InitCamera(FullView3DCamera? camera) => m_camera = camera;
}

/// <summary>
/// One stepped change: from the value before, each step moves linearly to the value before plus the steps so far,
/// over its own length; at the end the value before is given back.
/// </summary>
public abstract class SingleSteppedSkillCamera
{
    public FullView3DCamera? m_camera;
    public uint m_id;
    public bool m_isActive;
    public float m_revert, m_startTime;
    /// <summary>
    /// Both lists are filled together, one item per step: m_druaTime holds end times counted from
    /// m_startTime, not lengths, and m_target holds absolute values.
    /// </summary>
    public readonly List<float> m_druaTime = new(), m_target = new();
    public int m_changeIdex;
    /// <summary>
    /// The value that Apply writes while the change is active.
    /// </summary>
    public float m_finall;


    public void InitCamera(FullView3DCamera? camera) => m_camera = camera;

    protected abstract float ValueBefore();
    protected abstract void GiveBack();
    public abstract void Apply();

    public void Start(uint id, float[] targets, float[] durations)
    {
        m_id = id;
        m_druaTime.Clear();
        m_target.Clear();
        if (targets.Length == 0 || durations.Length == 0) return;
        m_revert = ValueBefore();
        m_startTime = Time.time;
        // targets beyond the durations have no length and are left out
        int steps = Math.Min(targets.Length, durations.Length);
        // Turns relative input into running sums. From 60, targets 10 and -5 with durations 0.2
        // and 0.3 give values 70 and 65 and end times 0.2 and 0.5.
        float end = 0f, value = m_revert;
        for (int i = 0; i < steps; i++)
        {
            end += durations[i];
            value += targets[i];
            m_druaTime.Add(end);
            m_target.Add(value);
        }
        m_changeIdex = 0;
        // A pooled entry may still hold the last value of its earlier use.
        m_finall = m_revert;
        m_isActive = true;
    }

    public void Update()
    {
        if (!m_isActive) return;
        // Progress comes from the absolute time, so frame lengths add no drift. In the example of
        // Start, 0.35 seconds in is step 1 with f = (0.35 - 0.2) / 0.3 = 0.5, halfway from 70 to
        // 65: 67.5.
        int s = m_changeIdex;
        float stepStart = s == 0 ? 0f : m_druaTime[s - 1];
        float length = m_druaTime[s] - stepStart;
        // a step of 0 or less is instant
        float f = length > 0f ? (Time.time - m_startTime - stepStart) / length : 1f;
        if (f >= 1f)
        {
            // At most one step is finished per call. The value reached is held for this frame, and
            // the next step is worked out on the next call.
            m_changeIdex = ++s;
            if (s >= m_target.Count)
            {
                GiveBack();
                m_isActive = false;
                return;
            }
            m_finall = m_target[s - 1];
            return;
        }
        float from = s == 0 ? m_revert : m_target[s - 1];
        m_finall = from + f * (m_target[s] - from);
    }

    public void ForceEnd()
    {
        // An entry that has already ended must not give its value back a second time.
        if (!m_isActive) return;
        GiveBack();
        m_isActive = false;
    }
}

/// <summary>A stepped change of the field of view, through the host's temporary field of view.</summary>
public sealed class SingleFovSkillCamera : SingleSteppedSkillCamera
{
    protected override float ValueBefore() => m_camera?.GetRealFieldOfView() ?? 0f;

    protected override void GiveBack()
    {
        m_camera?.SetOverTempFieldOfView();
        m_revert = 0f;
    }

    public override void Apply()
    {
        if (m_camera == null) return;
        // Once the change has ended, releasing the temporary view is enough; no value has to be
        // written.
        if (m_isActive) m_camera.SetTempFieldOfView(m_finall);
        else m_camera.SetOverTempFieldOfView();
    }

    public void StartChangeFov(uint id, float[] targetFov, float[] druaTime) => Start(id, targetFov, druaTime);
    public void ForceEndChangeFov() => ForceEnd();
}

/// <summary>A stepped change of the distance, through the host's skill distance.</summary>
public sealed class SingleDisSkillCamera : SingleSteppedSkillCamera
{
    protected override float ValueBefore()
    {
        if (m_camera == null) return 0f;
        // the steps own the distance: a slide running would swallow them
        m_camera.StopSlideToTarDistance();
        return m_camera.distance;
    }

    protected override void GiveBack() => m_camera?.SetSkillCameraDistance(m_revert);

    /// <summary>
    /// The variety applies an entry once more after it has ended. Here that writes m_revert, so
    /// GiveBack must leave it intact, whereas the field of view version can clear its own.
    /// </summary>
    public override void Apply() => m_camera?.SetSkillCameraDistance(m_isActive ? m_finall : m_revert);

    public void StartChangeDis(uint id, float[] targetDis, float[] druaTime) => Start(id, targetDis, druaTime);
    public void ForceEndChangeDis() => ForceEnd();
}

/// <summary>
/// Holds overlapping stepped changes, one per caller id; all advance, the latest started is applied, and when it
/// ends the one of the greatest id among the others takes over from the next frame.
/// </summary>
public abstract class SteppedSkillCameraVariety<T> : ISkillCameraVariety where T : SingleSteppedSkillCamera, new()
{
    /// <summary>
    /// A static field of a generic class exists once per type argument, so field of view and
    /// distance entries have separate pools.
    /// </summary>
    protected static readonly SelfObjectPool<T> s_pool = new(50);

    /// <summary>
    /// Holds the applied entry as well as the waiting ones, keyed by the same id as their m_id.
    /// </summary>
    public readonly Dictionary<uint, T> m_dataDic = new();
    public T? m_runingCamera;
    public uint m_runingIndex;

    protected void StartSingle(uint id, float[]? targets, float[]? durations)
    {
        // A start without steps is ignored and leaves a running change untouched.
        if (targets is not { Length: > 0 } || durations is not { Length: > 0 }) return;
        // a start under an id still registered replaces that entry
        if (m_dataDic.Remove(id, out var old))
        {
            if (ReferenceEquals(old, m_runingCamera)) m_runingCamera = null;
            s_pool.RecoverObject(old);
        }
        var single = s_pool.CreateObject<T>();
        single.m_isActive = false;
        m_dataDic[id] = single;
        single.InitCamera(m_camera);
        single.Start(id, targets, durations);
        // The newest start takes over at once; the others stay registered and their time runs on.
        m_runingCamera = single;
        m_runingIndex = id;
        IsRunning = true;
    }

    protected void ForceEndSingle(uint id)
    {
        // The entry stays registered. If it is the applied one, the next Update applies it a last
        // time and removes it.
        if (IsRunning && m_dataDic.TryGetValue(id, out var single)) single.ForceEnd();
    }

    public override void Update()
    {
        if (!IsRunning) return;
        // Waiting entries advance too, so one that takes over later continues at the step its own
        // time has reached.
        foreach (var single in m_dataDic.Values) single.Update();
        if (m_runingCamera != null)
        {
            // Applied before the test for the end, so that the value given back reaches the
            // camera. The entry leaves the dictionary before it goes to the pool, where it may be
            // reused under another id.
            m_runingCamera.Apply();
            if (m_runingCamera.m_isActive) return;
            m_dataDic.Remove(m_runingIndex);
            s_pool.RecoverObject(m_runingCamera);
            m_runingCamera = null;
        }
        if (m_dataDic.Count > 0)
        {
            m_runingIndex = 0;
            T? latest = null;
            // With ids 3 and 8 left, 8 is chosen, whichever was started first. It is first applied
            // by the next Update.
            foreach (var single in m_dataDic.Values)
                if (latest == null || single.m_id > latest.m_id) latest = single;
            m_runingCamera = latest;
            m_runingIndex = latest!.m_id;
            return;
        }
        IsRunning = false;
    }

    public override void UnInit() => Clear();

    public override void ForceExit() => Clear();

    void Clear()
    {
        // Only the applied entry gives its value back, as the waiting ones have not been written
        // to the camera. It is still in the dictionary, so the loop below returns it to the pool
        // once with the others.
        if (IsRunning && m_runingCamera != null)
        {
            m_runingCamera.ForceEnd();
            m_runingCamera = null;
        }
        foreach (var single in m_dataDic.Values) s_pool.RecoverObject(single);
        m_dataDic.Clear();
        IsRunning = false;
    }
}

/// <summary>
/// Names the shared stepping for the field of view; the overlap rules are in the base class.
/// </summary>
public sealed class FovSkillCameraVariety : SteppedSkillCameraVariety<SingleFovSkillCamera>
{
    public Dictionary<uint, SingleFovSkillCamera> m_fovDataDic => m_dataDic;

    public void StartChangeFov(uint id, float[]? targetFov, float[]? druaTime) => StartSingle(id, targetFov, druaTime);
    public void ForceEndChangeFov(uint id) => ForceEndSingle(id);
}

/// <summary>
/// Names the shared stepping for the distance. Starting a change here also stops a slide that is
/// running, through ValueBefore.
/// </summary>
public sealed class DisSkillCameraVariety : SteppedSkillCameraVariety<SingleDisSkillCamera>
{
    public Dictionary<uint, SingleDisSkillCamera> m_disDataDic => m_dataDic;

    public void StartChangeDis(uint id, float[]? targetDis, float[]? druaTime) => StartSingle(id, targetDis, druaTime);
    public void ForceEndChangeDis(uint id) => ForceEndSingle(id);
}

/// <summary>
/// The animated look point: for a while the camera follows a point that an animation moves around the hero, then
/// the hero again. The point and its root are made on first use and kept for later changes.
/// </summary>
public sealed class LookPointSkillCameraVariety : ISkillCameraVariety
{
    public string m_prefabsPath = "Prefabs/Camera/ActorCameraLookPoint";
    public string m_prefabsRootName = "LookPointRoot";
    /// <summary>
    /// The animation moves the point in the root's space, while the root is moved along with the
    /// hero, so the two motions stay apart.
    /// </summary>
    public Transform? m_lookPointTrans, m_lookPointRoot;
    public FollowOnlyPosition? m_lookPointRootFollow;
    public Animator? m_lookPointAnimator;
    public float m_endTime;

    public void StartChangeLookPoint(string animationName, float druaTime)
    {
        // Set even when the point cannot be had; Update then ends the change at its end time as
        // usual. A start during a running change replaces the end time and plays from the
        // beginning.
        IsRunning = true;
        m_endTime = Time.time + druaTime;
        PlayAnimation(animationName);
    }

    public void PlayAnimation(string name)
    {
        if (CheckLookPoint()) m_lookPointAnimator!.Play(name, 0, 0f);
    }

    public bool CheckLookPoint()
    {
        // Undoes what an earlier change left on the point before it is reused; does nothing until
        // the objects exist.
        RecoverLookPoint();
        if (m_lookPointTrans == null)
        {
            var (uid, asset) = CameraEffectAssets.Load(m_prefabsPath);
            if (asset == null) return false;
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.AddComponent<Zorv.ResourceSys.LuaDestroyBundle>().resUID = uid;
            go.name = UtilTool.RemoveCloneString(go.name);
            var t = go.transform;
            t.SetParent(GetRootTrans(), false);
            ResetLocal(t);
            m_lookPointTrans = t;
            m_lookPointAnimator = go.GetComponent<Animator>();
            // The point is kept all the same, so later calls do not load it again but fail at the
            // check below.
            if (m_lookPointAnimator == null) return false;
        }
        var followed = m_camera?.m_followedObjectReal;
        if (m_lookPointTrans == null || m_lookPointRoot == null || m_lookPointAnimator == null || followed == null) return false;
        // Hanging the root under the hero with zeroed local values gives it the hero's position
        // and facing. It is then detached with its world pose kept, so from there on only the
        // follow component moves it.
        m_lookPointRoot.SetParent(followed.transform, false);
        ResetLocal(m_lookPointRoot);
        m_lookPointRoot.SetParent(null, true);
        if (m_lookPointRootFollow != null)
        {
            m_lookPointRootFollow.m_target = followed.transform;
            m_lookPointRootFollow.enabled = true;
        }
        // Done last, so the camera changes its follow object only once the point is in place.
        m_camera!.SetTempFollowObject(m_lookPointTrans.gameObject);
        return true;
    }

    static void ResetLocal(Transform t)
    {
        t.localRotation = Quaternion.Identity;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
    }

    public Transform GetRootTrans()
    {
        // The root and its follow component are created together, so both fields are set or
        // neither is.
        if (m_lookPointRoot == null)
        {
            var go = new GameObject(m_prefabsRootName);
            m_lookPointRootFollow = go.AddComponent<FollowOnlyPosition>();
            m_lookPointRoot = go.transform;
        }
        return m_lookPointRoot;
    }

    public override void Update()
    {
        if (IsRunning && Time.time > m_endTime) ForceEndChangeLookPoint();
    }

    public void ForceEndChangeLookPoint()
    {
        if (!IsRunning) return;
        m_endTime = 0f;
        // The camera goes back to the hero before the point is reset, so it does not follow the
        // point's jump.
        m_camera?.RevertTempFollowObject();
        RecoverLookPoint();
        // Stops the last animation from moving the point while no change runs.
        if (m_lookPointAnimator != null) m_lookPointAnimator.Play("Empty", 0, 0f);
        IsRunning = false;
    }

    public void RecoverLookPoint()
    {
        if (m_lookPointTrans == null || m_lookPointRoot == null || m_lookPointRootFollow == null) return;
        m_lookPointTrans.SetParent(m_lookPointRoot, false);
        ResetLocal(m_lookPointTrans);
        // Without a target and switched off, the root no longer tracks the hero; CheckLookPoint
        // sets both again for the next change.
        m_lookPointRootFollow.m_target = null;
        m_lookPointRootFollow.enabled = false;
    }

    public override void UnInit()
    {
        ForceEndChangeLookPoint();
        IsRunning = false;
    }

    public override void ForceExit()
    {
        ForceEndChangeLookPoint();
        IsRunning = false;
    }
}
