/*
 * Covers small helpers that share no state: a list that cycles, list rotation, a stopwatch with an
 * injected clock, and the numbering of several enumerations. Each test stands alone, but the list
 * and stopwatch ones depend on the order of their calls, because reading a value there can move
 * the object on.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class SharedPiecesTests
{
    [Fact]
    public void CycleListWrapsAfterTheLast()
    {
        var list = new CycleList<string> { "a", "b", "c" };
        list.reset();
        Assert.Equal("a", list.current);
        // Reading next advances the list, so the three reads, made left to right, give three
        // different items and end back at index 0.
        Assert.Equal(new[] { "b", "c", "a" }, new[] { list.next, list.next, list.next });
        Assert.Equal(0, list.currentIndex);
    }

    [Theory]
    [InlineData(1, "bca", "cab")]
    [InlineData(2, "cab", "bca")]
    [InlineData(0, "abc", "abc")]
    public void ShiftsRotate(int n, string left, string right)
    {
        var list = new List<char> { 'a', 'b', 'c' };
        Assert.Equal(left, new string(ShiftList.ShiftLeft(list, n).ToArray()));
        Assert.Equal(right, new string(ShiftList.ShiftRight(list, n).ToArray()));
        // Rotation returns its result and leaves the source in order.
        Assert.Equal("abc", new string(list.ToArray()));
    }

    /// <summary>
    /// A shift of the list's length or more isn't reduced to a remainder: 5 on three items returns
    /// the same instance, not a rotation by 2.
    /// </summary>
    [Fact]
    public void ShiftByCountReturnsTheSameList()
    {
        var list = new List<float> { 1, 2, 3 };
        Assert.Same(list, ShiftList.ShiftLeft(list, 3));
        Assert.Same(list, ShiftList.ShiftRight(list, 5));
    }

    [Fact]
    public void StopWatchRecordsMilestonesAndDurations()
    {
        // The stopwatch reads this variable through the lambda, so adding to it moves time.
        // Starting well above zero shows that times count from construction.
        long now = 50_000_000;
        var sw = new StopWatch(() => now);
        now += 20_000;
        sw.milestone("first");
        now += 50_000;
        sw.milestone("second");
        Assert.Equal(new StopwatchMilestone("first", 20_000, 20_000), sw.milestones[0]);
        Assert.Equal(new StopwatchMilestone("second", 70_000, 50_000), sw.milestones[1]);
        // The clock counts 10,000 units to the millisecond, so 70,000 gives 7.
        Assert.Equal(7, sw.time());
        Assert.Equal(sw.time(), sw.stop());
        Assert.Equal(7, sw.duration());
        // Reading the duration starts a new interval, so a second read at the same clock value
        // gives 0.
        Assert.Equal(0, sw.duration());

        using var log = new LogCapture();
        sw.dump();
        sw.ptime();
        sw.pDuration();
        Assert.Contains("Stopwatch Dump ================", log.Lines);
        Assert.Contains("<color=red> 20000</color> first", log.Lines);
        Assert.Contains("total milliseconds: 7", log.Lines);
        Assert.Contains("time 0: 7", log.Lines);
        // The duration is printed only once doPrint is set, whereas dump and ptime write without
        // it.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("duration"));
        sw.doPrint = true;
        sw.pDuration();
        Assert.Contains("duration 0: 0", log.Lines);
        sw.restart();
        Assert.Equal(0, sw.time());
    }

    [Theory]
    [InlineData(typeof(Axis), "NONE,X,Y,Z,NX,NY,NZ")]
    [InlineData(typeof(ShapeState), "Closed,Open")]
    [InlineData(typeof(ColliderType), "None,Box,Sphere,Capsule,Mesh,ConvexMesh")]
    [InlineData(typeof(PrecisionLevel), "Millimeter,Meter,Kilometer")]
    [InlineData(typeof(LineType), "Line,Rail,Opening")]
    [InlineData(typeof(GeneratorType), "Shape,MesherGenerators,Repeaters")]
    [InlineData(typeof(ThumbnailState), "Open,Closed,Custom")]
    [InlineData(typeof(CurvePointType), "Point,BezierMirrored,BezierUnified,BezierBroken,Smooth")]
    public void EnumerationsCountFromZero(Type type, string names)
    {
        var expected = names.Split(',');
        Assert.Equal(expected, Enum.GetNames(type));
        // Checks the numbers as well as the names: a member inserted in the middle would shift
        // those after it and fail here.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(i, Convert.ToInt32(Enum.Parse(type, expected[i])));
    }
}
