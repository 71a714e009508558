/*
 * Checks that engine worlds are isolated from one another, both across threads and when nested on
 * one thread. The threaded tests build a full physics scene per thread and compare what it
 * recorded: exact positions and events in one, trigger counts in the other. The remaining tests
 * make a second world current for a scope and check that objects, layers, WorldLocal values and
 * event subscribers stay with their own world. A scene's harness must exist before its objects are
 * made, and results leave it as plain strings or counts.
 */
using System.Collections;
using System.Globalization;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

public class WorldStateTests
{
    /// <summary>Records contacts and routine ticks, each with the frame it happened in.</summary>
    private sealed class EventLog : Behaviour
    {
        /// <summary>
        /// Has to be assigned before the first step, because the callbacks use it without a null
        /// check.
        /// </summary>
        public List<string>? into;
        public float tick = 0.25f;

        public override void Start()
        {
            // The component also sits on the balls and the zone, which only record contacts, so
            // the routine is started by name.
            if (name == "Ticker") StartCoroutine(Tick());
        }

        private IEnumerator Tick()
        {
            for (int n = 0; ; n++)
            {
                // The first tick is logged before any wait. The "R" format keeps the full float
                // value, so even a tiny timing difference changes the string.
                into!.Add($"{Time.frameCount} tick {n} at {Time.time.ToString("R", CultureInfo.InvariantCulture)}");
                yield return new WaitForSeconds(tick);
            }
        }

        public override void OnTriggerEnter(Collider other) => into!.Add($"{Time.frameCount} {name} enters {other.gameObject.name}");
        public override void OnCollisionEnter(Collision c) => into!.Add($"{Time.frameCount} {name} hits {c.gameObject!.name}");
    }

    private sealed record Run(string[] Positions, string[] Events);

    /// <summary>A world of its own: balls fall through a trigger onto the ground while a routine ticks.</summary>
    private static Run FallingBalls(int balls, float tick)
    {
        using var h = new HeadlessHarness();
        var events = new List<string>();
        Engine.Physics.gravity = new Vector3(0f, -12f, 0f);
        Make.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Make.Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(40f, 0.5f, 40f), trigger: true).gameObject.AddComponent<EventLog>().into = events;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < balls; i++)
        {
            // Ball 5, for example, starts at x = 1 * 1.2 - 2 = -0.8, y = 4 + 3 = 7 and z = 1.2 +
            // 0.25 = 1.45. The rising heights spread the contacts over different frames.
            var ball = Make.Ball("Ball" + i, new Vector3(i % 4 * 1.2f - 2f, 4f + i * 0.6f, i / 4 * 1.2f + i * 0.05f));
            ball.gameObject.AddComponent<EventLog>().into = events;
            bodies.Add(ball.Body());
        }
        var ticker = h.Add<EventLog>("Ticker");
        ticker.into = events;
        ticker.tick = tick;
        h.Step(150);
        // Positions become round-trip strings while the world still exists, so a Run can be
        // compared after its harness is disposed.
        var positions = bodies.Select(b => b.position).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.x:R} {p.y:R} {p.z:R}")).ToArray();
        return new Run(positions, events.ToArray());
    }

    [Fact]
    public void Two_worlds_stepped_on_two_threads_at_once_run_as_each_alone()
    {
        // The two scenes differ in ball count and tick length, so state leaking between them would
        // show up against these baselines. The two checks below make sure that contacts were
        // recorded at all.
        var aloneA = FallingBalls(10, 0.25f);
        var aloneB = FallingBalls(14, 0.4f);
        Assert.Contains(aloneA.Events, e => e.Contains(" hits Ground", StringComparison.Ordinal));
        Assert.Contains(aloneA.Events, e => e.Contains(" enters Ball", StringComparison.Ordinal));

        const int Rounds = 4;
        var results = new Run[2, Rounds];
        var errors = new List<Exception>();
        // Holds both threads until the other is ready, so that their runs overlap.
        using var start = new Barrier(2);
        var threads = new[] { (10, 0.25f), (14, 0.4f) }.Select((scene, t) => new Thread(() =>
        {
            // An exception escaping a raw thread would end the test process, so it is collected
            // here and asserted after the joins.
            try
            {
                start.SignalAndWait();
                for (int r = 0; r < Rounds; r++) results[t, r] = FallingBalls(scene.Item1, scene.Item2);
            }
            catch (Exception e) { lock (errors) errors.Add(e); }
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();

        // Comes first because a failed thread leaves null entries in results, which would hide the
        // real error.
        Assert.Empty(errors);
        for (int r = 0; r < Rounds; r++)
        {
            Assert.Equal(aloneA.Positions, results[0, r].Positions);
            Assert.Equal(aloneA.Events, results[0, r].Events);
            Assert.Equal(aloneB.Positions, results[1, r].Positions);
            Assert.Equal(aloneB.Events, results[1, r].Events);
        }
    }

    /// <summary>Enough balls for the library to step on its worker threads, dropped through a trigger.</summary>
    private static int TriggerEntersOfManyBalls()
    {
        using var h = new HeadlessHarness();
        Make.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        var zone = Make.Box("Zone", new Vector3(0f, 1.5f, 0f), new Vector3(80f, 0.5f, 80f), trigger: true).gameObject.AddComponent<ContactLog>();
        // Lays out 20 columns by 15 rows, 2.5 apart: x runs from -25 to 22.5 and z from -20 to 15,
        // inside the zone's 80 by 80 area. The balls start above the zone, so 300 enters are
        // expected.
        for (int i = 0; i < 300; i++) Make.Ball("Ball" + i, new Vector3(i % 20 * 2.5f - 25f, 3f, i / 20 * 2.5f - 20f), 0.4f);
        h.Step(90);
        return zone.Lines.Count(l => l.StartsWith("enter ", StringComparison.Ordinal));
    }

    [Fact]
    public void Worlds_stepped_on_the_physics_worker_threads_keep_their_own_triggers()
    {
        var counts = new int[2];
        var errors = new List<Exception>();
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            try { counts[t] = TriggerEntersOfManyBalls(); }
            catch (Exception e) { lock (errors) errors.Add(e); }
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(errors);
        // A trigger event delivered to the wrong world would lower one count and might raise the
        // other.
        Assert.Equal(new[] { 300, 300 }, counts);
    }

    [Fact]
    public void A_world_made_current_holds_its_own_state_and_disposal_puts_the_previous_one_back()
    {
        var outer = World.Current;
        var outerValue = WorldLocalProbe;
        var world = WorldState.Create();
        using (world.MakeCurrent())
        {
            Assert.Same(world, World.Current);
            Assert.NotSame(outerValue, WorldLocalProbe);
            new GameObject("Inside");
            LayerMask.EnsureLayer("OnlyHere");
            Assert.NotNull(GameObject.Find("Inside"));
        }
        // Leaving the scope restores the previous world but does not dispose the inner one, which
        // is done separately below.
        Assert.Same(outer, World.Current);
        Assert.Null(GameObject.Find("Inside"));
        Assert.Equal(-1, LayerMask.NameToLayer("OnlyHere"));

        world.Dispose();
        Assert.True(world.isDisposed);
        Assert.Throws<ObjectDisposedException>(() => world.MakeCurrent());
        Assert.Same(outerValue, WorldLocalProbe);
    }

    /// <summary>
    /// One static key whose factory makes a new object per world, so comparing references tells
    /// which world's value was read.
    /// </summary>
    private static readonly WorldLocal<object> s_probe = new(() => new object());
    private static object WorldLocalProbe => s_probe.Get();

    [Fact]
    public void A_world_local_event_reaches_only_its_world_and_a_reset_drops_its_subscribers()
    {
        var heard = new List<string>();
        // If subscribers were shared, the first Invoke would already add "a". The expected order
        // "b", "a" shows that each call reached one world only.
        var fired = new WorldLocal<Action>(dropOnReset: true);
        using var a = new HeadlessHarness();
        fired.Value += () => heard.Add("a");
        using (var b = WorldState.Create())
        using (b.MakeCurrent())
        {
            fired.Value += () => heard.Add("b");
            fired.Value?.Invoke();
        }
        fired.Value?.Invoke();
        Assert.Equal(new[] { "b", "a" }, heard);

        // The harness world is current again, so the reset drops the handler that added "a" and
        // leaves the delegate null.
        World.Reset();
        Assert.Null(fired.Value);
    }
}
