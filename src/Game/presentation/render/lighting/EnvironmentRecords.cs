using Engine;

public sealed partial class GrassSphere : MonoBehaviour
{
    /// <summary>A node of the grass grid with a mark for the frame's drawing.</summary>
    public sealed class MarkedGridNode
    {
        public readonly object node;
        public bool rendered;

        public MarkedGridNode(object node) => this.node = node;
    }
}
