using Engine;

/// <summary>
/// The game camera's mode while a cut scene plays: the timeline's own virtual cameras move the view; this mode only
/// sets the brain's default blend for the opening and closing stretches, and at the end lets the last virtual
/// camera go so that the brain blends away from it.
/// </summary>
public class TimelineCamera : BaseCamera
{
    public const string LastCameraName = "TimeLineVCam";

    static CameraBrain? s_brain;

    /// <summary>The last virtual camera taken over at a stop.</summary>
    public static VirtualCamera? timelineVCam;

    public CameraBlendDefinition m_StartBlendSytle;
    public CameraBlendDefinition m_EndBlendSytle;
    public TimelinePlayer? m_Director;

    public TimelineCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Timeline;

    public static CameraBrain? Brain
    {
        get => s_brain;
        set => s_brain = value;
    }

    public override void Initialize(GameObject? obj)
    {
        base.Initialize(obj);
        if (s_brain == null && m_camera != null) s_brain = m_camera.GetComponent<CameraBrain>();
    }

    public void Start(TimelinePlayer? player) => m_Director = player;

    public void SetBlendState(CameraBlendDefinition start, CameraBlendDefinition end)
    {
        m_StartBlendSytle = start;
        m_EndBlendSytle = end;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        var brain = s_brain;
        if (brain == null && m_camera != null) brain = s_brain = m_camera.GetComponent<CameraBrain>();
        if (brain == null || m_Director == null) return;
        double t = m_Director.time, d = m_Director.duration;
        if (t < m_StartBlendSytle.m_Time) brain.m_DefaultBlend = m_StartBlendSytle;
        else if (d - t < m_EndBlendSytle.m_Time) brain.m_DefaultBlend = m_EndBlendSytle;
        else brain.m_DefaultBlend.m_Style = CameraBlendStyle.Cut;
    }

    public void Stop()
    {
        m_Director = null;
        var brain = s_brain;
        if (brain == null && m_camera != null) brain = m_camera.GetComponent<CameraBrain>();
        if (brain != null) timelineVCam = brain.ActiveVirtualCamera is { } v && v.GetType() == typeof(VirtualCamera) ? v : null;
        var vcam = timelineVCam;
        if (vcam == null) return;
        var go = vcam.gameObject;
        go.transform.SetParent(null, true);
        go.name = LastCameraName;
        vcam.enabled = false;
        foreach (Transform child in go.transform.Cast<Transform>().ToArray()) Engine.Object.Destroy(child.gameObject);
        Engine.Object.Destroy(go, m_EndBlendSytle.m_Time);
    }
}
