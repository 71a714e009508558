namespace PF.Generators;

/// <summary>The tool node holding per-axis jitter amounts that consumers link for translation, rotation and scale.</summary>
public class JitterTool : Generator, ITools
{
}
