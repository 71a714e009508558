/*
 * Checks that the integer paths of two models with different precision stay readable at the scale
 * they were made with. M and B each hold a square feeding a slab; a build stores the square's
 * paths, and a partial pass then regenerates the slab alone from them, so a wrong scale would show
 * in its vertices. The scale in force is read from Utilities.IntPointPrecision and set by scopes
 * that restore the former value on disposal. The tests interleave passes on one thread, overlap
 * scopes on two threads, and throw from inside a pass.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Model.LifecycleFixtures;

namespace Parafab.Tests.Model;

/// <summary>A generator whose pass fails halfway.</summary>
internal sealed class FailingShape : Generator2D
{
    /// <summary>
    /// The exception leaves the pass before its normal end, so the scale is restored only if that
    /// happens during unwinding.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter) =>
        throw new InvalidOperationException("failed on purpose");
}

/// <summary>Each model's paths stay at the scale its passes made them, whatever another model or thread does.</summary>
public sealed class PathScaleTests : ModelTest
{
    private readonly PFModel B;
    private readonly PFParametricObject m_squareA, m_slabA, m_squareB, m_slabB;

    public PathScaleTests()
    {
        (m_squareA, m_slabA) = SquareAndSlab(M, "a");
        B = new GameObject("Other").AddComponent<PFModel>();
        // B's precision is set before its shapes are made and its passes run, so that its scale
        // differs from M's.
        B.precisionLevel = PrecisionLevel.Millimeter;
        (m_squareB, m_slabB) = SquareAndSlab(B, "b");
        H.Step();
    }

    /// <summary>
    /// The third point of the first path, which reads back as (2, 2) at the right scale.
    /// </summary>
    private static IntPoint Corner(PFParametricObject square) => square.getParameter("Output")!.paths![0][2];

    /// <summary>
    /// Only the first pfRenderMeshCount entries are looked at, and Single fails unless exactly one
    /// of them comes from the slab.
    /// </summary>
    private static Vector3[] SlabVertices(PFModel m, PFParametricObject slab) =>
        m.pfRenderMeshes.Take(m.pfRenderMeshCount).Single(r => r!.makerPO == slab)!.drawMesh!.vertices;

    /// <summary>The slab's vertices and the square's corner read back at the model's own scale.</summary>
    private static (Vector3[] slab, Vector2 corner) Outcome(PFModel m, PFParametricObject square, PFParametricObject slab)
    {
        // IntPoint2Float converts at whatever scale is in force, so the model's scope must be open
        // until the corner has been read.
        using var scale = m.usePathScale();
        return (SlabVertices(m, slab), ParafabUtils.IntPoint2Float(Corner(square)));
    }

    /// <summary>A build, then a partial pass in which only the slab regenerates from the square's stored paths.</summary>
    private static void BuildThenEditSlab(PFModel m, PFParametricObject slab)
    {
        m.build();
        // Marking only the slab after the build keeps the square's stored integer paths in use.
        slab.setAltered();
        m.generate();
    }

    [Fact]
    public void Interleaved_passes_of_two_models_on_one_thread_leave_each_as_if_generated_alone()
    {
        BuildThenEditSlab(M, m_slabA);
        // The results of undisturbed passes serve as the reference for the interleaved ones below.
        var aloneA = Outcome(M, m_squareA, m_slabA);
        BuildThenEditSlab(B, m_slabB);
        var aloneB = Outcome(B, m_squareB, m_slabB);
        // With equal scales a mix-up between the models would go unnoticed and the test would
        // prove nothing.
        Assert.NotEqual(M.pathScale, B.pathScale);

        // A, B, A: every pass after the first regenerates only the consumer.
        m_slabA.setAltered();
        M.generate();
        m_slabB.setAltered();
        B.generate();

        // A's corner after B's pass, outside any pass: through the model, and through a scope of its scale.
        Assert.Equal(new Vector2(2f, 2f), M.toWorld(Corner(m_squareA)));
        Assert.Equal(Corner(m_squareA), M.toInt(new Vector2(2f, 2f)));
        Assert.Equal(aloneA.corner, Outcome(M, m_squareA, m_slabA).corner);
        Assert.Equal(new Vector2(2f, 2f), aloneA.corner);

        // This is A's second pass of the sequence, now following one of B at another scale.
        m_slabA.setAltered();
        M.generate();
        Assert.Equal(aloneA.slab, Outcome(M, m_squareA, m_slabA).slab);
        Assert.Equal(aloneB.slab, Outcome(B, m_squareB, m_slabB).slab);
        Assert.Equal(aloneB.corner, Outcome(B, m_squareB, m_slabB).corner);
        Assert.Equal(2f, SlabVertices(M, m_slabA).Max(v => v.x) - SlabVertices(M, m_slabA).Min(v => v.x), 3);
    }

    [Fact]
    public void A_pass_on_another_thread_neither_sees_nor_changes_this_threads_scale()
    {
        BuildThenEditSlab(M, m_slabA);
        // The value on this thread outside any scope, compared later with what B's thread sees and
        // with this thread's value at the end.
        int outside = Utilities.IntPointPrecision;
        var opened = new ManualResetEventSlim();
        var otherDone = new ManualResetEventSlim();
        Vector2 cornerA = default, cornerB = default;
        int seenByB = 0, scaleInA = 0;
        Exception? failure = null;

        // Setting both events in the finally block lets the other thread go on when the action
        // throws, instead of waiting for an event that never comes.
        void Guard(Action a)
        {
            try { a(); }
            catch (Exception e) { failure = e; }
            finally { opened.Set(); otherDone.Set(); }
        }

        // A holds its scale open while B builds and reads back on a second thread.
        var ta = new Thread(() => Guard(() =>
        {
            using var scale = M.usePathScale();
            opened.Set();
            // A's scope stays open until B has built and read back, which makes the two scopes
            // overlap for certain.
            otherDone.Wait();
            scaleInA = Utilities.IntPointPrecision;
            cornerA = ParafabUtils.IntPoint2Float(Corner(m_squareA));
        }));
        var tb = new Thread(() =>
        {
            try
            {
                opened.Wait();
                // Read while A's scope is open and before B opens one, so a scale shared between
                // threads would show here.
                seenByB = Utilities.IntPointPrecision;
                BuildThenEditSlab(B, m_slabB);
                using var scale = B.usePathScale();
                cornerB = ParafabUtils.IntPoint2Float(Corner(m_squareB));
            }
            catch (Exception e) { failure = e; }
            finally { otherDone.Set(); }
        });
        ta.Start();
        tb.Start();
        // The time limits turn a deadlock into a failed assertion. After both joins the values
        // written by the threads can be read here.
        Assert.True(ta.Join(TimeSpan.FromSeconds(30)) && tb.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);

        Assert.Equal(outside, seenByB);
        Assert.Equal(M.pathScale, scaleInA);
        Assert.Equal(new Vector2(2f, 2f), cornerA);
        Assert.Equal(new Vector2(2f, 2f), cornerB);
        Assert.Equal(outside, Utilities.IntPointPrecision);
        Assert.Equal(2f, SlabVertices(B, m_slabB).Max(v => v.x) - SlabVertices(B, m_slabB).Min(v => v.x), 3);
    }

    [Fact]
    public void An_exception_inside_a_pass_leaves_the_scale_as_it_was()
    {
        Parafab.Tests.Graph.TestGenerators.Make(M, "Failing", new FailingShape(), withInput: false);
        M.setBuildPrecision();
        // The pass runs inside a caller's scope of 777, so the value expected after the exception
        // is the caller's and not merely a default.
        using var caller = Utilities.UsePrecision(777);
        Assert.Throws<InvalidOperationException>(() => M.generateAllMeshes(false));
        Assert.Equal(777, Utilities.IntPointPrecision);
    }
}
