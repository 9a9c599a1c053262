using Engine;

/// <summary>
/// The actor's position applicator: it sits on the actor's scene object or on its child "MOC", and the movement
/// code hands it the actor's displacements. So far it adds them up; applying them through the character controller
/// comes with the position applicator.
/// </summary>
public class MOCTrigger : MonoBehaviour
{
    public Vector3 m_deltaPos;
    public bool m_isInit, m_isCtrlInit;

    public void Init() => m_isInit = true;

    public void InitCtrl() => m_isCtrlInit = true;

    public void AddDetaPos(float dx, float dy, float dz) => m_deltaPos += new Vector3(dx, dy, dz);

    public void TryAddDetaPos(float dx, float dy, float dz) => m_deltaPos += new Vector3(dx, dy, dz);

    public void ClearDeltaPos() => m_deltaPos = Vector3.Zero;

    /// <summary>The monster's broken-screen state from a hurt; kept until the position applicator uses it.</summary>
    public int m_brokenScreenValue;

    public void CheckBrokenScreenStateByMonster(int value) => m_brokenScreenValue = value;
}

/// <summary>The movement controller; only the vertical-movement flag the actors ask exists so far.</summary>
public sealed class MoveCtrl
{
    public static MoveCtrl Instance { get; } = new();

    /// <summary>Vertical movement allowed (swimming, flying).</summary>
    public bool yMove;
}
