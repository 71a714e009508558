namespace PF.Graph;

/// <summary>The kinds of handle, counting from 0.</summary>
public enum HandleType { Point, Angle, Circle, Position }
