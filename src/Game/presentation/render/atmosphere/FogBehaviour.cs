using Engine;

/// <summary>
/// While its clip plays, writes its fog distances and ambient values into the current fog controller (whatever the
/// clip's weight), and writes back the controller's earlier values when the clip pauses or the behaviour goes.
/// </summary>
public class FogBehaviour : PlayableBehaviour
{
    public float m_OldFogStartDistance, m_OldFogEndDistance;
    public Color m_OldSkyColor, m_OldEquatorColor, m_OldGroundColor;
    public Vector3 m_OldAmbientVector;
    public float m_OldAmbientBalance, m_OldCubeIntenstiy;

    public float FogStartDistance, FogEndDistance;
    public Color skyColor = Color.white;
    public Color equatorColor = Color.white;
    public Color groundColor = Color.black;
    public Vector3 ambientVector;
    public float AmbientBalance;
    public float cubeIntenstiy = 1f;

    public override void OnPlayableCreate(Playable playable)
    {
        var fc = FogController.instance;
        if (fc == null) return;
        m_OldFogStartDistance = fc.fogStartDistance;
        m_OldFogEndDistance = fc.fogEndDistance;
        m_OldSkyColor = fc.skyColor;
        m_OldEquatorColor = fc.equatorColor;
        m_OldGroundColor = fc.groundColor;
        m_OldAmbientVector = fc.ambientVector;
        m_OldAmbientBalance = fc.AmbientBalance;
        m_OldCubeIntenstiy = fc.cubeIntenstiy;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var fc = FogController.instance;
        if (fc == null) return;
        fc.fogStartDistance = FogStartDistance;
        fc.fogEndDistance = FogEndDistance;
        fc.skyColor = skyColor;
        fc.equatorColor = equatorColor;
        fc.groundColor = groundColor;
        fc.ambientVector = ambientVector;
        fc.AmbientBalance = AmbientBalance;
        fc.cubeIntenstiy = cubeIntenstiy;
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => ReStoreFogSetting();

    public override void OnPlayableDestroy(Playable playable) => ReStoreFogSetting();

    public void ReStoreFogSetting()
    {
        var fc = FogController.instance;
        if (fc == null) return;
        fc.fogStartDistance = m_OldFogStartDistance;
        fc.fogEndDistance = m_OldFogEndDistance;
        fc.skyColor = m_OldSkyColor;
        fc.equatorColor = m_OldEquatorColor;
        fc.groundColor = m_OldGroundColor;
        fc.ambientVector = m_OldAmbientVector;
        fc.AmbientBalance = m_OldAmbientBalance;
        fc.cubeIntenstiy = m_OldCubeIntenstiy;
    }
}
