namespace PF.Generators;

/// <summary>Marker of a custom node class, listed by the package's node discovery.</summary>
public interface ICustomNode { }
