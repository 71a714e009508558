namespace PF.Graph;

/// <summary>The scene object that shows a handle at run time; the graph only hands it the handle that replaces its own.</summary>
public interface IRuntimeHandleView
{
    PFHandle? handle { get; set; }
}
