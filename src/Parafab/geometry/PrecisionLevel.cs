namespace PF.Geometry;

/// <summary>A model's precision level, mapped to a precision factor by the setters of Utilities.</summary>
public enum PrecisionLevel { Millimeter = 0, Meter = 1, Kilometer = 2 }
