namespace PF.Generators;

/// <summary>Marker of the copying generators: objects whose consumers are all replicas regenerate as heads of their own.</summary>
public interface IReplica { }
