namespace PF.Geometry;

/// <summary>A labelled moment of a <see cref="StopWatch"/>: ticks since restart and since the previous milestone.</summary>
public record struct StopwatchMilestone(string label, long ticks, long durationTicks);
