using Engine;

/// <summary>
/// Glues a spirit beast's scene object to other transforms: after every frame's updates it takes the followed
/// transform's position and the other one's forward direction, each while set and switched on.
/// </summary>
public class SpiritBeastSync : MonoBehaviour
{
    Transform? _followTr, _forWardTr;

    public bool IsFollow { get; set; }
    public bool IsForWard { get; set; }

    public void SetFollowData(Transform? target, bool flag)
    {
        _followTr = target;
        IsFollow = flag;
    }

    public void StopFollow()
    {
        _followTr = null;
        IsFollow = false;
    }

    public void SetForWardData(Transform? target, bool flag)
    {
        _forWardTr = target;
        IsForWard = flag;
    }

    public void StopForWard()
    {
        _forWardTr = null;
        IsForWard = false;
    }

    void LateUpdate()
    {
        if (IsFollow && _followTr != null) transform.position = _followTr.position;
        if (IsForWard && _forWardTr != null) transform.forward = _forWardTr.forward;
    }
}
