public partial class GrassSphere
{
    /// <summary>A grid cell with a mark: whether its instances were gathered this frame.</summary>
    public class MarkedGridNode
    {
        public GridNode node;
        public bool rendered;

        public MarkedGridNode(GridNode node) => this.node = node;
    }
}
