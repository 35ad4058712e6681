namespace Sightline.Geometry.Bsp;

/// <summary>
/// A node of the wall tree: <see cref="data"/> starts with the splitter, the rest lie on its line;
/// <see cref="left"/> is the side the splitter's normal points to, <see cref="right"/> the back.
/// </summary>
public sealed class BSPTreeNode
{
    public List<BSPTreeSegment> data = new();
    public BSPTreeNode? left;
    public BSPTreeNode? right;
}
