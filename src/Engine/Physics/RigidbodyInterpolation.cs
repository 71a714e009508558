namespace Engine;

/// <summary>Kept for scenes and generators that set it; transforms are written once per fixed step either way.</summary>
public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }
