namespace PF.Geometry;

/// <summary>How an object's thumbnail is shown.</summary>
public enum ThumbnailState { Open = 0, Closed = 1, Custom = 2 }
