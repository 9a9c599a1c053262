using System.Globalization;
using Engine;
using Framework;
using NS_DataCenter;
using NS_Battle;

/// <summary>
/// A dying monster's body flown into the lens: when it reaches the point below the camera the screen shakes briefly
/// and the scripts are told to show the cracked glass; afterwards the body slides down the screen.
/// </summary>
public class BrokenScreenEffct
{
    static BrokenScreenEffct? instance;
    // each flight's shake has its own id
    static uint s_nextShakeId;

    public bool IsFlyingProcess;
    public float mTriggerAngle = 30f;
    public float mFlySpeed = 0.5f;
    public float mTriggerDistance = 0.2f;
    public Transform? mFlyTarget;
    public bool mIsReachScreen;
    public Vector3 mFlyDir;
    public uint m_timeID;

    /// <summary>The effect, its speed, angle and distance read from the general constants' record 4.</summary>
    public static BrokenScreenEffct Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = new BrokenScreenEffct();
            try
            {
                if (GameKernel.Get<IDataCenter>()?.GetResBinData() is { } store)
                {
                    var rec = store.GetCommConfigByID(4);
                    if (!rec.Invalid()) instance.ApplyConfig(rec.para1, rec.para2, rec.para3);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                Debug.LogError("BrokenScreenEffct: the general constants' record 4 cannot be read: " + e.Message);
            }
            return instance;
        }
    }

    internal static void ResetForTests()
    {
        instance = null;
        s_nextShakeId = 0;
    }

    /// <summary>Speed, trigger angle and trigger distance as decimal texts; a text that is not a number keeps
    /// that value's default (logged).</summary>
    internal void ApplyConfig(string? speed, string? angle, string? distance)
    {
        mFlySpeed = Parse(speed, mFlySpeed, "para1");
        mTriggerAngle = Parse(angle, mTriggerAngle, "para2");
        mTriggerDistance = Parse(distance, mTriggerDistance, "para3");
    }

    static float Parse(string? text, float fallback, string what)
    {
        if (float.TryParse((text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        Debug.LogError($"BrokenScreenEffct: general constant 4's {what} '{text}' is not a number; {fallback} is kept");
        return fallback;
    }

    public void Start(Transform? flyTarget)
    {
        mIsReachScreen = false;
        IsFlyingProcess = true;
        m_timeID = ++s_nextShakeId;
        mFlyTarget = flyTarget;
    }

    public void Update()
    {
        if (mFlyTarget == null)
        {
            if (IsFlyingProcess)
            {
                IsFlyingProcess = false;
                ShockScreenCtrl.Instance.RemoveShock(m_timeID);
            }
            return;
        }
        var cam = ThirdPersonCameraHall.mainCamera;
        if (!mIsReachScreen && cam != null)
        {
            var target = cam.transform.position - 0.7f * Vector3.UnitY;
            mFlyDir = target - mFlyTarget.position;
            var step = mFlyDir.LengthSquared() > 0f ? Vector3.Normalize(mFlyDir) * mFlySpeed * Time.deltaTime : Vector3.Zero;
            mFlyTarget.Translate(step, Space.World);
            if (Vector3.Distance(mFlyTarget.position, target) < mTriggerDistance)
            {
                NotifyPlayEffect();
                mFlyDir = -cam.transform.up;
            }
            return;
        }
        mFlyTarget.Translate(mFlyDir * Time.deltaTime * 3f, Space.World);
    }

    public void NotifyPlayEffect()
    {
        mIsReachScreen = true;
        ShockScreenCtrl.Instance.AddShock(m_timeID, 0, 0.3f, "");
        LuaNotifier.Instance.dispatchCmd("MSG_BROKEN_SCREEN");
    }

    public void ResetState()
    {
        IsFlyingProcess = false;
        ShockScreenCtrl.Instance.RemoveShock(m_timeID);
    }
}
