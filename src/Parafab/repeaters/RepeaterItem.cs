namespace PF.Generators;

/// <summary>The kinds of item a repeater places: on grid points, between nodes, along U, along V, at plan corners.</summary>
public enum RepeaterItem
{
    Node = 0,
    Cell = 1,
    SpanU = 2,
    SpanV = 3,
    Corner = 4,
}
