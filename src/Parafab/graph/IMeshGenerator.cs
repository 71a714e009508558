namespace PF.Generators;

/// <summary>Marker of a kind of generator class.</summary>
public interface IMeshGenerator { }
