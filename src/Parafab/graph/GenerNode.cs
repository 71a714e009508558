
namespace PF.Graph;

/// <summary>One step of a selection ancestry: an object, its consumer step and the address inside it.</summary>
public class GenerNode
{
    public PFParametricObject? parametricObject;
    public GenerNode? consumerGenerNode;
    public string? consumerGenerNodeLocalAddress;
}
