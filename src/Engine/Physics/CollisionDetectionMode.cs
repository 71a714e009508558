namespace Engine;

/// <summary>Discrete, or continuous (the solver's swept contacts) for fast bodies.</summary>
public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }
