using Engine;

/// <summary>
/// The actor's position applicator: it sits on the actor's scene object or on its child "MOC", and the movement
/// code hands it the actor's displacements. Only its place in the hierarchy exists so far.
/// </summary>
public class MOCTrigger : MonoBehaviour
{
}
