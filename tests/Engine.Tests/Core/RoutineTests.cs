/*
 * Checks how the engine runs coroutines and delayed calls, by stepping a world in frames of 0.1 s
 * and reading what a behaviour recorded. Runner supplies the routines and the call targets. Make
 * puts one on an object named R, then each test starts something on it and calls H.Step to let
 * frames pass. Many expected values hold frame numbers or tick counts, so both the frame length
 * and the number of steps before an assertion matter.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    public RoutineTests() : base(0.1f) { }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public int pings;

        public IEnumerator Waits()
        {
            log.Add("begin " + Time.frameCount);
            yield return null;
            log.Add("after null " + Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            log.Add("after 0.5s " + Time.frameCount);
            yield return new WaitForFixedUpdate();
            log.Add("after fixed " + Time.inFixedTimeStep);
        }

        public IEnumerator Outer()
        {
            log.Add("outer begin");
            // Runs Inner up to its first yield before returning, so its begin line lands between
            // the two outer lines. The handle is yielded below to wait for the end.
            var inner = StartCoroutine(Inner("a"));
            log.Add("outer after start");
            yield return inner;
            log.Add("outer after inner " + Time.frameCount);
            // Yielding the bare enumerator also waits for it: Inner begins in frame 2, passes its
            // two nulls in frames 3 and 4, and Outer goes on in frame 4.
            yield return Inner("b");
            log.Add("outer end " + Time.frameCount);
        }

        public IEnumerator Inner(string tag)
        {
            log.Add("inner " + tag + " begin");
            yield return null;
            yield return null;
            log.Add("inner " + tag + " end " + Time.frameCount);
        }

        public IEnumerator Forever()
        {
            while (true) { log.Add("tick"); yield return null; }
        }

        private void Ping() => pings++;
        public void Again() { pings++; Invoke(nameof(Again), 0.2f); }
    }

    private Runner Make() => H.Add<Runner>("R");

    [Fact]
    public void WaitsAgainstTheFixedClock()
    {
        var r = Make();
        r.StartCoroutine(r.Waits());
        Assert.Equal(new[] { "begin 0" }, r.log);
        H.Step();
        Assert.Equal("after null 1", r.log[^1]);
        H.Step(4);
        Assert.Equal(2, r.log.Count); // time 0.5 is reached at frame 6: 0.1 + 0.5
        H.Step();
        Assert.Equal("after 0.5s 6", r.log[^1]);
        H.Step();
        Assert.Equal("after fixed True", r.log[^1]);
    }

    [Fact]
    public void RoutineStartedInsideAnotherRunsToItsFirstYieldAtOnce()
    {
        var r = Make();
        var c = r.StartCoroutine(r.Outer());
        Assert.Equal(new[] { "outer begin", "inner a begin", "outer after start" }, r.log);
        H.Step(2);
        Assert.Equal(new[] { "inner a end 2", "outer after inner 2", "inner b begin" }, r.log.Skip(3));
        H.Step(2);
        Assert.Equal("outer end 4", r.log[^1]);
        Assert.True(c.isDone);
    }

    [Fact]
    public void StopDeactivateAndDestroyEndRoutinesButDisableDoesNot()
    {
        var r = Make();
        var c = r.StartCoroutine(r.Forever());
        // Disabling leaves the routine running: one tick at the start plus one for each of two
        // frames makes 3.
        r.enabled = false;
        H.Step(2);
        Assert.Equal(3, r.log.Count);
        r.enabled = true;

        r.StopCoroutine(c);
        H.Step();
        Assert.Equal(3, r.log.Count);

        r.StartCoroutine(r.Forever());
        // Switching off ends the routine for good. Switching on again doesn't resume it, so only
        // the tick from the start is added, 3 + 1 = 4.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        H.Step();
        Assert.Equal(4, r.log.Count);

        r.StartCoroutine(nameof(Runner.Forever));
        r.StartCoroutine(r.Forever());
        r.StopAllCoroutines();
        H.Step();
        Assert.Equal(6, r.log.Count);

        r.StartCoroutine(r.Forever());
        Object.Destroy(r.gameObject);
        H.Step(3);
        Assert.Equal(8, r.log.Count); // one at start, one in the frame that destroyed it
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefused()
    {
        var r = Make();
        r.gameObject.SetActive(false);
        // A refused start still returns a handle, already done, and the body hasn't run even to
        // its first yield, hence the empty log.
        var c = r.StartCoroutine(r.Forever());
        Assert.True(c.isDone);
        Assert.Empty(r.log);
        Assert.True(LogLines.Contains("inactive"));
    }

    [Fact]
    public void WaitUntilAndWaitWhilePollEachFrame()
    {
        var r = Make();
        bool go = false;
        var done = new List<int>();
        IEnumerator Until() { yield return new WaitUntil(() => go); done.Add(Time.frameCount); yield return new WaitWhile(() => go); done.Add(Time.frameCount); }
        r.StartCoroutine(Until());
        H.Step(3);
        Assert.Empty(done);
        // Flipped between frames, so the condition is first seen true in frame 4. The WaitWhile
        // that follows then holds until go is false again in frame 5.
        go = true;
        H.Step();
        Assert.Equal(new[] { 4 }, done);
        go = false;
        H.Step();
        Assert.Equal(new[] { 4, 5 }, done);
    }

    [Fact]
    public void ExceptionInRoutineEndsItAndIsLogged()
    {
        var r = Make();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine boom"); }
        var c = r.StartCoroutine(Bad());
        H.Step(2);
        Assert.True(c.isDone);
        Assert.True(LogLines.Contains("routine boom"));
        Assert.True(LogLines.Contains("'R'"));
    }

    [Fact]
    public void DelayedCallsByName()
    {
        var r = Make();
        r.Invoke("Ping", 0.3f);
        Assert.True(r.IsInvoking("Ping"));
        H.Step(2);
        Assert.Equal(0, r.pings);
        H.Step();
        Assert.Equal(1, r.pings);
        Assert.False(r.IsInvoking());

        // Booked at 0.3 s, so the calls come at 0.4, 0.6 and 0.8 s. The fifth step reaches 0.8 s
        // and the count goes from 1 to 4.
        r.InvokeRepeating("Ping", 0.1f, 0.2f);
        H.Step(5);
        Assert.Equal(4, r.pings); // at +0.1, +0.3, +0.5
        r.CancelInvoke("Ping");
        H.Step(5);
        Assert.Equal(4, r.pings);

        // Adds one at once (5), then one after 0.2 s and one after 0.4 s, which makes 7 in four
        // steps.
        r.Again();
        H.Step(4);
        Assert.Equal(7, r.pings);
        r.CancelInvoke();
        H.Step(4);
        Assert.Equal(7, r.pings);
    }

    [Fact]
    public void DelayedCallsDieWithTheComponentAndMissingNamesAreLogged()
    {
        var r = Make();
        // The name is looked up when the call is booked: the log line is there before any frame
        // has run.
        r.Invoke("Nope", 0.1f);
        Assert.True(LogLines.Contains("Runner.Nope"));
        r.Invoke("Ping", 0.2f); // due after the end of frame that destroys it
        Object.Destroy(r);
        H.Step(3);
        Assert.Equal(0, r.pings);
    }
}
