/*
 * Measures elapsed time by subtracting stored start values from a replaceable clock, so stopping
 * is only a reading. restart() sets the baselines, and both constructors run it. Milestones
 * measure in ticks against lastticks, while duration() measures in milliseconds against lasttime,
 * so the two intervals do not disturb each other. dump() and the print methods write to the log.
 */
using System.Globalization;
using Engine;

namespace PF.Geometry;

/// <summary>A wall-clock stopwatch in milliseconds with labelled milestones; created running.</summary>
public class StopWatch
{
    public long startticks;
    public long starttime;
    public long lastticks;
    public long lasttime;
    public int pcount;
    public int dcount;
    public bool doPrint;
    public List<StopwatchMilestone> milestones;

    /// <summary>The clock in 100-nanosecond ticks; replaceable so that tests control time.</summary>
    internal Func<long> clock = () => DateTime.Now.Ticks;

    public StopWatch()
    {
        milestones = new List<StopwatchMilestone>();
        restart();
    }

    internal StopWatch(Func<long> clock) : this()
    {
        this.clock = clock;
        // The chained constructor has already taken baselines from the default clock; they must be
        // taken again or elapsed times would mix two clocks.
        restart();
    }

    public void restart()
    {
        startticks = clock();
        // Relative to startticks, which must therefore be set first.
        lastticks = ticks();
        starttime = now();
        lasttime = now();
    }

    public long ticks() => clock() - startticks;

    /// <summary>
    /// Integer division drops part milliseconds: 25999 ticks give 2.
    /// </summary>
    public long now() => clock() / 10000;

    public long time() => now() - starttime;

    /// <summary>The same as <see cref="time"/>: nothing is stopped.</summary>
    public long stop() => time();

    public void milestone(string label)
    {
        long t = ticks();
        milestones.Add(new StopwatchMilestone(label, t, t - lastticks));
        lastticks = t;
    }

    /// <summary>Milliseconds since the last call.</summary>
    public long duration()
    {
        long d = now() - lasttime;
        lasttime = now();
        return d;
    }

    public void reset() { }

    public void dump()
    {
        Log.Info("Stopwatch Dump ================");
        foreach (var m in milestones)
            Log.Info("<color=red>" + m.durationTicks.ToString(CultureInfo.InvariantCulture).PadLeft(6) + "</color> " + m.label);
        // Runs up to the last milestone, not to the moment of the dump.
        Log.Info("total milliseconds: " + (lastticks / 10000).ToString(CultureInfo.InvariantCulture));
    }

    public void ptime()
    {
        Log.Info("time " + pcount++ + ": " + time());
    }

    public void pDuration()
    {
        // Returning before duration() leaves lasttime alone, so the next printed duration also
        // covers the skipped calls.
        if (!doPrint) return;
        Log.Info("duration " + dcount++ + ": " + duration());
    }
}
