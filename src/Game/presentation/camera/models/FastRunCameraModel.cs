/*
 * Widens the field of view and may change the pitch while the hero runs accelerated, then gives
 * both back. A state message sets isPlay and asks for the camera; EnterModel stores the values to
 * return to. UpdateModel then takes m_state through 1 widening, 2 holding and 3 narrowing, where 3
 * is set by the message that ends the run. InitCameraSceneCfg has to come first, because a model
 * that is not open gives the camera up at its next UpdateModel.
 */
using Engine;
using Framework;
using NS_Actor;

/// <summary>
/// The fast run: while the hero runs accelerated the field of view widens over a short time and the camera may be
/// lowered; both are given back when the run ends.
/// </summary>
public class FastRunCameraModel : ICameraModel
{
    public const uint FovOffsetId = 2220049, FovEnterTimeId = 2220050, FovExitTimeId = 2220051;

    public float m_pitchAngle;
    public float m_fovOffset, m_fovEnterTime, m_fovExitTime;
    public bool isOpen, isPlay;
    public float m_RevertPitchAngle, m_RevertFov;
    public float m_targetFov, m_targetTime, m_duraTime;
    public uint m_state;

    /// <summary>
    /// Held in a field so that adding and removing the listener use the same delegate.
    /// </summary>
    readonly Callback<IActor?, EnumActorState, bool> _onState;

    public FastRunCameraModel()
    {
        m_cameraModelType = ICameraModelType.FastRun;
        _onState = ChangeIsFightState;
    }

    public override void Initialize(BaseCamera? obj)
    {
        base.Initialize(obj);
        m_cameraModelType = ICameraModelType.FastRun;
        Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, _onState);
        m_fovOffset = EnemyLockCameraModel.GlobalValue(FovOffsetId);
        // The times are stored in thousandths: 500 becomes 0.5 seconds.
        m_fovEnterTime = EnemyLockCameraModel.GlobalValue(FovEnterTimeId) / 1000f;
        m_fovExitTime = EnemyLockCameraModel.GlobalValue(FovExitTimeId) / 1000f;
        m_state = 0;
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, _onState);
        isPlay = false;
        m_state = 0;
        m_targetTime = m_duraTime = m_RevertPitchAngle = m_RevertFov = 0f;
    }

    public override void InitCameraSceneCfg(CameraSceneCfg? sc)
    {
        base.InitCameraSceneCfg(sc);
        // Without a scene config the earlier pitch stays. A pitch of 0 means EnterModel leaves the
        // camera's pitch alone.
        if (sc?.config != null) m_pitchAngle = sc.config.autoFastMoveRePitchAngle;
        isOpen = true;
    }

    public void ChangeIsFightState(IActor? actor, EnumActorState state, bool isOn)
    {
        if (state != EnumActorState.eAccRun || actor == null || !actor.m_IsHero) return;
        // Remembered even when the camera is not granted, so Update can go on asking until the run
        // ends.
        isPlay = isOn;
        if (isOn)
        {
            TryRunAdditionalModel();
            return;
        }
        // A model that is not running has changed nothing that needs giving back.
        if (!m_IsRunning || m_camera == null) return;
        m_camera.MoveToTarget(m_RevertPitchAngle, m_camera.yawAngle, 2.5f);
        m_state = 3;
        m_targetTime = m_fovExitTime;
        m_duraTime = 0f;
    }

    public override void Update()
    {
        // asks again every frame while the run lasts, for instance after a higher model gave the camera back
        if (!m_IsRunning && isOpen && isPlay) TryRunAdditionalModel();
    }

    public override void EnterModel()
    {
        base.EnterModel();
        var cam = m_camera!;
        // Read before the move below, which would otherwise change the value to return to.
        m_RevertPitchAngle = cam.pitchAngle;
        if (m_pitchAngle != 0f) cam.MoveToTarget(m_pitchAngle, cam.yawAngle, 1.5f);
        m_RevertFov = cam.GetFieldOfView();
        // The offset is relative: a view of 60 with an offset of 10 aims at 70.
        m_targetFov = m_RevertFov + m_fovOffset;
        if (m_targetFov != 0f)
        {
            m_targetTime = m_fovEnterTime;
            m_duraTime = 0f;
        }
        m_state = 1;
    }

    public override void ExitModel()
    {
        base.ExitModel();
        if (m_camera != null)
        {
            m_camera.SetOverTempFieldOfView();
            // Uses the stored pitch, so the fields may only be cleared after this.
            m_camera.pitchAngle = m_RevertPitchAngle;
        }
        m_state = 0;
        m_RevertPitchAngle = m_RevertFov = m_targetTime = m_duraTime = 0f;
    }

    public override void UpdateModel()
    {
        if (!isOpen)
        {
            TryExitAdditionalModel();
            return;
        }
        switch (m_state)
        {
            case 1: UpdateEnterModel(); break;
            case 2: UpdateRunningModel(); break;
            case 3: UpdateExitModel(); break;
        }
    }

    public override void Pausing()
    {
        base.Pausing();
        if (m_camera == null) return;
        m_camera.SetOverTempFieldOfView();
        m_camera.pitchAngle = m_RevertPitchAngle;
        // Gives the camera up instead of waiting. As isPlay stays set, Update asks for it again
        // while the run lasts.
        TryExitAdditionalModel();
    }

    // a length of 0 or less is instant
    static float Share(float spent, float length) => length > 0f ? spent / length : 1f;

    public void UpdateEnterModel()
    {
        var cam = m_camera!;
        m_duraTime += Time.deltaTime;
        // When the check reports an interruption, the pitch of that moment becomes the one to
        // return to, so the end of the run does not undo it.
        if (cam.CheckIsInterruptLockNoProtectTime()) m_RevertPitchAngle = cam.pitchAngle;
        // Capped at 1 so a long frame cannot overshoot. After 0.1 of 0.4 seconds the share is
        // 0.25, and a change from 60 to 70 stands at 62.5.
        float f = Math.Min(Share(m_duraTime, m_targetTime), 1f);
        cam.SetTempFieldOfView(m_RevertFov + f * (m_targetFov - m_RevertFov));
        // Ends when the view is within 0.1 of the target or the time is over; the exact target is
        // then written, so no remainder is left.
        if ((m_targetFov != 0f && Math.Abs(m_targetFov - cam.GetFieldOfView()) < 0.1f) || m_duraTime > m_targetTime)
        {
            m_state = 2;
            m_duraTime = 0f;
            cam.SetTempFieldOfView(m_targetFov);
        }
    }

    public void UpdateRunningModel()
    {
        var cam = m_camera!;
        if (cam.CheckIsInterruptLockNoProtectTime()) m_RevertPitchAngle = cam.pitchAngle;
    }

    public void UpdateExitModel()
    {
        var cam = m_camera!;
        m_duraTime += Time.deltaTime;
        float f = Math.Min(Share(m_duraTime, m_targetTime), 1f);
        cam.SetTempFieldOfView(m_targetFov + f * (m_RevertFov - m_targetFov));
        // The same test toward the stored view. The temporary view is then released and the model
        // exits, which resets m_state.
        if ((m_RevertFov != 0f && Math.Abs(m_RevertFov - cam.GetFieldOfView()) < 0.1f) || m_duraTime > m_targetTime)
        {
            cam.SetOverTempFieldOfView();
            TryExitAdditionalModel();
        }
    }
}
