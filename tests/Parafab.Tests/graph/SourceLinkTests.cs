/*
 * Checks the links between an output parameter and the inputs that depend on it, and the cycle
 * check that guards them. Feed links one object's output to another's input, and the tests then
 * read both ends: DependsOn and dependsOnKey on the input, Dependents on the output, and
 * hasInputsConnected on the consuming object. All of these have to change together. A refused link
 * leaves both ends untouched, and a refusal for a cycle is also logged.
 */
using Engine;
using PF.Graph;
using static Parafab.Tests.Graph.GraphBuilder;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class SourceLinkTests
{
    [Fact]
    public void Linking_and_unlinking_keep_both_ends_and_the_inputs_flag_true()
    {
        var a = Node("A");
        var b = Node("B");
        // An empty list rather than null, so the null check after unlinking shows that the
        // consumer's output meshes were dropped.
        Out(b).meshes = new();
        Feed(a, b);

        Assert.Same(Out(a), In(b).DependsOn);
        Assert.Equal(Out(a).Guid, In(b).dependsOnKey);
        Assert.True(In(b).isDependent);
        Assert.Equal(new[] { In(b) }, Out(a).Dependents);
        Assert.True(b.hasInputsConnected);

        In(b).makeIndependent();
        Assert.Null(In(b).DependsOn);
        Assert.Null(In(b).dependsOnKey);
        Assert.False(In(b).isDependent);
        Assert.Empty(Out(a).Dependents);
        Assert.Null(Out(b).meshes);
        Assert.False(b.hasInputsConnected);
    }

    [Fact]
    public void Linking_within_one_object_or_to_nothing_is_refused_silently()
    {
        var a = Node("A");
        using var log = new LogCapture();
        In(a).makeDependentOn(Out(a));
        In(a).makeDependentOn(null);
        Assert.Null(In(a).DependsOn);
        Assert.Empty(Out(a).Dependents);
        // Unlike a link that would close a cycle, these two refusals leave no log line.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_two_object_loop_is_refused_even_when_the_stored_flag_is_stale()
    {
        var a = Node("A");
        var b = Node("B");
        Feed(a, b);
        // The cycle check can pass a source with no connected inputs, so this false flag would let
        // the loop through if it were believed as stored.
        b.hasInputsConnected = false; // as a stored graph or an unrefreshed edit may leave it

        using var log = new LogCapture();
        Feed(b, a);

        Assert.Null(In(a).DependsOn);
        Assert.Empty(Out(b).Dependents);
        // The message names both ends of the refused link: the input that asked and the output it
        // asked for.
        Assert.Contains(log.Lines, l => l.Contains("would close a cycle") && l.Contains("A.Input Mesh") && l.Contains("B.Output Mesh"));
    }

    [Fact]
    public void A_longer_loop_is_refused()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        Feed(a, b);
        Feed(b, c);
        using var log = new LogCapture();
        // The loop closes over three objects, so looking at the direct neighbours of A is not
        // enough; the walk has to go from A through B to C.
        Feed(c, a);
        Assert.Null(In(a).DependsOn);
        Assert.True(log.Contains("would close a cycle"));
    }

    /// <summary>
    /// An object with no inputs cannot be downstream of anything, so making it a source cannot
    /// close a loop.
    /// </summary>
    [Fact]
    public void A_source_without_connected_inputs_never_reports_a_cycle()
    {
        var a = Node("A");
        var b = Node("B");
        Feed(a, b);
        Assert.False(checkForCycle(Out(a), In(b)));
        var c = Node("C");
        Feed(c, a);
        Assert.Same(Out(c), In(a).DependsOn);
    }

    /// <summary>
    /// The check reports any object reached twice, not just a real loop. E is reached through both
    /// X and Y, so linking S to D is reported although nothing leads back to S.
    /// </summary>
    [Fact]
    public void Paths_that_meet_again_count_as_a_cycle_once_the_source_has_an_input()
    {
        // D feeds X and Y, which both feed E; S is the would-be source of D.
        var d = Node("D");
        var x = Node("X");
        var y = Node("Y");
        var e = Node("E");
        var extra = new PFParameter(DataType.Mesh, ParameterType.Input, "Second Mesh");
        e.addParameter(extra);
        Feed(d, x);
        Feed(d, y);
        Feed(x, e);
        extra.makeDependentOn(Out(y));
        var s = Node("S");

        Assert.False(checkForCycle(Out(s), In(d)));
        // Giving S an input is the one change between the two calls, and it turns the answer from
        // false to true.
        Feed(Node("Z"), s);
        Assert.True(checkForCycle(Out(s), In(d)));
    }

    [Fact]
    public void A_loop_already_in_the_graph_is_walked_without_overflow()
    {
        var a = Node("A");
        var b = Node("B");
        Feed(a, b);
        // Written straight into the list, because makeDependentOn would refuse this link.
        Out(b).dependents.Add(In(a)); // a loop that a damaged stored graph could hold
        var s = Node("S");
        // S needs a connected input, or the check would answer false without walking the loop.
        Feed(Node("Z"), s);
        Assert.True(checkForCycle(Out(s), In(a)));
    }

    [Fact]
    public void Objects_without_a_generator_link_and_unlink_without_failing()
    {
        using var log = new LogCapture();
        var a = Node("A", "NoSuchGenerator");
        var b = Node("B", "NoSuchGenerator");
        Assert.Null(a.generator);
        Feed(a, b);
        Assert.Same(Out(a), In(b).DependsOn);
        // The pair is unlinked from the output side here and, after linking again, from the input
        // side below, so both routes run with a null generator.
        Out(a).freeDependents();
        Assert.Null(In(b).DependsOn);
        Feed(a, b);
        In(b).makeIndependent();
        b.setAltered();
        Assert.True(log.Contains("TypeName Not found: PF.Generators.NoSuchGenerator"));
    }

    [Fact]
    public void FreeDependents_and_removeDependent_clear_consumers()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        Feed(a, b);
        Feed(a, c);
        // Removing B's input from the dependents must also clear this reference, or A would keep
        // pointing at an object it no longer feeds.
        a.selectedConsumer = b;
        Out(a).removeDependent(In(b));
        Assert.Null(a.selectedConsumer);
        Assert.Equal(new[] { In(c) }, Out(a).Dependents);

        Out(a).freeDependents();
        Assert.Empty(Out(a).Dependents);
        Assert.Null(In(c).DependsOn);
        Assert.Null(In(c).dependsOnKey);
        Assert.False(In(c).isDependent);
        Assert.False(c.hasInputsConnected);
    }

    /// <summary>
    /// A second add of the same input is ignored, so a later removal leaves no stale entry behind.
    /// </summary>
    [Fact]
    public void AddDependent_takes_each_dependent_once()
    {
        var a = Node("A");
        var b = Node("B");
        Out(a).addDependent(In(b));
        Out(a).addDependent(In(b));
        Assert.Single(Out(a).dependents);
    }
}
