/*
 * Checks the ripple: one edit that spreads from a parameter through its expression lines to others
 * of the same object, and through relations to parameters of other objects. An edit enters by
 * setValue or an initiateRipple method, where limits are applied; the steps after that follow
 * looser rules, and a governor ends long chains. Errors are swallowed, logged or thrown depending
 * on the kind of value, and RippleGuard is the outer boundary that catches and logs what is
 * thrown. The helpers add objects to the model M and parameters to those objects. Where an
 * expression names a parameter by key, M.cleanGraph must run before the edit so that the key can
 * be resolved.
 */
using Engine;
using PF.Graph;
using PF.Lang;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class RippleTests : ModelTest
{
    /// <summary>
    /// Joins the object to the model in both directions, through the model's list and through the
    /// object's own reference.
    /// </summary>
    private PFParametricObject Obj(string name = "A")
    {
        var po = new PFParametricObject("Mesher", name);
        M.parametricObjects.Add(po);
        po.model = M;
        return po;
    }

    /// <summary>
    /// The lines belong to the parameter being made and run when its value changes; they set other
    /// parameters, named left of the equals sign.
    /// </summary>
    private static PFParameter F(PFParametricObject po, string name, float v = 0, float min = -10000, float max = 10000, params string[] lines)
    {
        var p = po.addParameter(DataType.Float, name, v, min, max);
        p.expressions.AddRange(lines);
        return p;
    }

    private static PFParameter I(PFParametricObject po, string name, int v = 0, int min = -10000, int max = 10000, params string[] lines)
    {
        var p = po.addParameter(DataType.Int, name, v, min, max);
        p.expressions.AddRange(lines);
        return p;
    }

    private static PFParameter B(PFParametricObject po, string name, bool v = false) => po.addParameter(DataType.Bool, name, v);

    private int Governor => LogLines.Lines.Count(l => l == GovernorHitMessage);

    [Fact]
    public void Entry_clamps_but_expression_lines_do_not()
    {
        var po = Obj();
        var a = F(po, "A", 0, 0, 10, "B=A+100");
        var b = F(po, "B", 0, 0, 5);
        // 12 is cut to A's maximum of 10 on entry. The line then gives 10 + 100 = 110, which B
        // takes although its own maximum is 5.
        a.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(12);
        Assert.Equal(10f, a.val);
        Assert.Equal(110f, b.val);
        Assert.Same(a, M.latestEditedParameter);
        Assert.True(po.isAltered);
        Assert.Contains(po, M.AlteredPOs!);
    }

    [Theory]
    [InlineData("N=2.1", 3)]
    [InlineData("N=-2.5", -2)]
    [InlineData("N = A / 2", 4)]   // 3.5 -> 4, white space removed
    public void An_expression_line_into_an_integer_takes_the_ceiling(string line, int expected)
    {
        var po = Obj();
        // The line hangs on A, so setting A runs it even where the right side does not mention A.
        // The ceiling moves -2.5 up to -2, not away from zero to -3.
        var a = F(po, "A", 0, lines: line);
        var n = I(po, "N");
        a.setValue(7f);
        Assert.Equal(expected, n.intval);
    }

    [Theory]
    [InlineData("N=A/0", 7)]          // +infinity
    [InlineData("N=-A/0", 7)]         // -infinity
    [InlineData("N=0*(A/0)", 7)]      // not a number
    [InlineData("N=A/0.000000001", 7)] // past the integer range
    [InlineData("N=A/0.5", 14)]       // a finite result still takes the ceiling
    public void An_integer_ignores_a_result_that_is_not_a_finite_number_in_a_line_and_a_relation(string line, int expected)
    {
        var po = Obj();
        var a = F(po, "A", 0, lines: line);
        var n = I(po, "N", 7);
        // In the fourth row 7 / 0.000000001 is about 7,000,000,000, above the largest 32-bit
        // integer of 2,147,483,647, so N keeps its starting 7.
        a.setValue(7f);
        Assert.Equal(expected, n.intval);

        var f = F(Obj("B"), "F");
        var m = I(Obj("C"), "M", 7);
        var r = M.relate(f, m)!;
        // A relation holds only the right side, so "N=" is cut off, and the A becomes the key of F
        // because a relation names parameters by key and not by name.
        r.expression_AB = line[2..].Replace("A", f.guidAsEpressionKey);
        M.cleanGraph();
        f.setValue(7f);
        Assert.Equal(expected, m.intval);
    }

    [Fact]
    public void Integer_limits_apply_at_entry_and_intmin_in_every_step()
    {
        var po = Obj();
        var n = I(po, "N", 0, 0, 5);
        // A step inside the ripple, called directly to get past the entry. The minimum of 0 holds
        // here too, so -3 becomes 0.
        n.propagateIntValue(new List<string>(), -3, null, 0);
        Assert.Equal(0, n.intval);
        n.propagateIntValue(new List<string>(), 9, null, 0);
        Assert.Equal(9, n.intval);   // no upper limit inside a ripple
        // The same 9 through the entry is cut to the maximum of 5.
        n.initiateRipple_setIntValueFromGUIChange(9);
        Assert.Equal(5, n.intval);

        // This name is treated specially: with the same wide limits, -5 becomes 1 here but stays
        // -5 for a parameter of another name.
        var segs = I(po, "segs");
        var other = I(po, "other");
        segs.initiateRipple_setIntValueFromGUIChange(-5);
        other.initiateRipple_setIntValueFromGUIChange(-5);
        Assert.Equal((1, -5), (segs.intval, other.intval));
    }

    [Fact]
    public void Identity_relation_copies_both_ways()
    {
        var a = F(Obj("A"), "X");
        var b = F(Obj("B"), "Y");
        M.relate(a, b);
        M.cleanGraph();   // indexes the parameters the relation's keys name
        a.setValue(4f);
        Assert.Equal(4f, b.val);
        // Runs the relation backwards through expression_BA, which was also set up as a plain
        // copy.
        b.setValue(-2f);
        Assert.Equal(-2f, a.val);
        Assert.True(a.parent!.isAltered && b.parent!.isAltered);
    }

    [Fact]
    public void A_relation_writes_the_far_end_in_its_own_kind()
    {
        var f = F(Obj("A"), "F");
        var n = I(Obj("B"), "N");
        var r = M.relate(f, n)!;
        r.expression_AB = f.guidAsEpressionKey + "/2";
        M.cleanGraph();
        f.setValue(5f);
        Assert.Equal(3, n.intval);       // ceiling of 2.5, in the integer itself
        // An integer's value lives in intval; the float field beside it is not touched.
        Assert.Equal(0f, n.val);

        r.expression_BA = n.guidAsEpressionKey + "*1.5";
        // 3 * 1.5 = 4.5 goes to the float end. There is no loop: the result is not sent back
        // through the A to B expression.
        n.initiateRipple_setIntValueFromGUIChange(3);
        Assert.Equal(4.5f, f.val);       // the float far end keeps its fraction
        Assert.Equal(1, f.intval);
    }

    [Theory]
    [InlineData("anything", true)]
    [InlineData("", false)]
    public void A_flag_relation_passes_the_flag_when_it_has_an_expression(string expression, bool passes)
    {
        var a = B(Obj("A"), "On");
        var b = B(Obj("B"), "On");
        // A flag's expression is not evaluated. Text that names no parameter still lets the flag
        // through, and only empty text blocks it.
        M.relate(a, b)!.expression_AB = expression;
        a.initiateRipple_setBoolValueFromGUIChange(true);
        Assert.Equal(passes, b.boolval);
    }

    [Fact]
    public void A_chain_of_twelve_float_lines_sets_eleven_and_hits_the_governor_once()
    {
        var po = Obj();
        // P0 is set to 1 and each line adds 1, so P10 ends at 11. That makes eleven parameters
        // set; the step to P11 is refused by the governor, which logs once.
        var ps = Enumerable.Range(0, 12).Select(i => F(po, "P" + i, lines: i < 11 ? $"P{i + 1}=P{i}+1" : "")).ToList();
        ps[0].setValue(1f);
        Assert.Equal(Enumerable.Range(1, 11).Select(i => (float)i), ps.Take(11).Select(p => p.val));
        Assert.Equal(0f, ps[11].val);
        Assert.Equal(1, Governor);
    }

    [Fact]
    public void A_chain_of_integer_lines_sets_twenty_one()
    {
        var po = Obj();
        // Integers get further: N0 to N20 hold 1 to 21 and N21 stays 0. The last line names N23,
        // which does not exist, but the ripple ends well before it.
        var ps = Enumerable.Range(0, 23).Select(i => I(po, "N" + i, lines: $"N{i + 1}=N{i}+1")).ToList();
        ps[0].initiateRipple_setIntValueFromGUIChange(1);
        Assert.Equal(21, ps[20].intval);
        Assert.Equal(0, ps[21].intval);
        Assert.Equal(1, Governor);
    }

    [Fact]
    public void Mutual_lines_do_not_set_back_and_a_self_line_changes_nothing()
    {
        var po = Obj();
        var a = F(po, "A", lines: "B=A*2");
        var b = F(po, "B", lines: "A=B/2+100");
        int raised = 0;
        a.WasAltered += () => raised++;
        // A becomes 3 and B 6. If B's line were allowed to write back, A would become 6 / 2 + 100
        // = 103. A parameter already visited in this ripple is not set again, so it stays 3 and
        // its event is raised once.
        a.setValue(3f);
        Assert.Equal((3f, 6f), (a.val, b.val));
        Assert.Equal(1, raised);

        // The same rule stops a line that names its own parameter: S stays at 2 and does not
        // become 3.
        var s = F(po, "S", lines: "S=S+1");
        s.setValue(2f);
        Assert.Equal(2f, s.val);
    }

    [Fact]
    public void A_line_naming_no_parameter_is_silent_in_a_float_ripple_and_logged_in_an_integer_one()
    {
        var po = Obj();
        // The unknown name comes first, to show that the line after it still runs.
        var a = F(po, "A", lines: new[] { "Nope=A", "B=A" });
        var b = F(po, "B");
        a.setValue(2f);
        Assert.Equal(2f, b.val);
        Assert.Empty(LogLines.Lines);

        var n = I(po, "N", lines: new[] { "Nope = N", "C=N" });
        var c = I(po, "C");
        n.initiateRipple_setIntValueFromGUIChange(4);
        Assert.Equal(4, c.intval);
        // The log quotes the line as it was written, with its spaces, although they are removed
        // for evaluation.
        Assert.Equal(new[] { LineErrorMessage + "\"Nope = N\"" }, LogLines.Lines);
    }

    [Fact]
    public void A_failing_relation_is_silent_in_a_float_ripple_and_logged_in_integer_and_flag_ones()
    {
        var f1 = F(Obj("A"), "F");
        var f2 = F(Obj("B"), "F");
        // An open bracket with nothing after the plus sign cannot be parsed.
        M.relate(f1, f2)!.expression_AB = "(1+";
        f1.setValue(1f);
        Assert.Empty(LogLines.Lines);

        var n1 = I(Obj("C"), "N");
        var n2 = I(Obj("D"), "N");
        M.relate(n1, n2)!.expression_AB = "(1+";
        n1.initiateRipple_setIntValueFromGUIChange(1);
        Assert.Equal(new[] { RelationErrorMessage + "(1+" }, LogLines.Lines);

        LogLines.Clear();
        var b1 = B(Obj("E"), "B");
        // A broken expression would not fail here, because flags do not evaluate it. Leaving the
        // far end out makes the relation itself fail instead.
        var rel = new PFRelation { m_pA = b1, expression_AB = "x" };
        b1.relations.Add(rel);
        b1.initiateRipple_setBoolValueFromGUIChange(true);
        Assert.Equal(new[] { RelationErrorMessage + "x" }, LogLines.Lines);
    }

    /// <summary>An object whose altered mark fails: its output's dependents list is gone, as in a broken graph.</summary>
    private PFParametricObject Broken(string name)
    {
        // Marking an object as altered walks the dependents of its outputs, so the null list
        // throws there, after the value has been worked out without trouble.
        var po = Obj(name);
        po.generator!.AllOutput_Ps = new List<PFParameter> { new("Broken Output") { dependents = null! } };
        return po;
    }

    /// <summary>
    /// Each row leads to an exception that has nothing to do with parsing. Such errors must not be
    /// swallowed or logged as a bad expression on the way, whatever the kind of value.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("flag")]
    [InlineData("line")]
    public void An_error_that_is_not_an_expressions_reaches_the_boundary_with_its_message(string kind)
    {
        var a = Obj("A");
        var far = Broken("B");
        Action edit;
        switch (kind)
        {
            case "float":
                // The expression is a valid constant, so the only thing that can fail is the mark
                // on the far object.
                M.relate(F(a, "F"), F(far, "F"))!.expression_AB = "1";
                edit = () => a.getParameter("F")!.setValue(2f);
                break;
            case "int":
                M.relate(I(a, "N"), I(far, "N"))!.expression_AB = "1";
                edit = () => a.getParameter("N")!.initiateRipple_setIntValueFromGUIChange(2);
                break;
            case "flag":
                M.relate(B(a, "B"), B(far, "B"))!.expression_AB = "x";
                edit = () => a.getParameter("B")!.initiateRipple_setBoolValueFromGUIChange(true);
                break;
            default:
                var n = I(a, "N", lines: "C=N");
                // Here the far object plays no part. The line is fine, but a listener on the
                // parameter it sets throws.
                I(a, "C").WasAltered += () => throw new ApplicationException("listener broke");
                edit = () => n.initiateRipple_setIntValueFromGUIChange(2);
                break;
        }
        // The expected text is taken from a new exception, so it matches the runtime's own wording
        // in whatever language it uses.
        string message = kind == "line" ? "listener broke" : new NullReferenceException().Message;

        // The boundary without an object to tell, so that no pass runs over the broken graph.
        Assert.False(RippleGuard.run(null, edit));

        var line = Assert.Single(LogLines.Lines);
        Assert.StartsWith("Ripple stopped", line);
        Assert.EndsWith(message, line);
    }

    [Fact]
    public void An_unparsable_line_ends_the_ripple_and_the_boundary_logs_it_with_the_line_and_tells_the_model()
    {
        var po = Obj();
        // The bad line stands in the middle, so the test can tell what was done before it from
        // what was never reached.
        var a = F(po, "A", lines: new[] { "B=A", "C=(A+" , "D=A" });
        var b = F(po, "B");
        var d = F(po, "D");
        Assert.Throws<ParseException>(() => a.setValue(5f));
        Assert.Equal((5f, 5f, 0f), (a.val, b.val, d.val));   // set so far stays, the rest is not reached

        M.canRegenerate = false;   // the model then only notes that an edit waits
        M.isDirty = false;
        // Same edit through the boundary: the exception is caught, the result is false, and the
        // log names the line and then object and parameter, here both called A.
        Assert.False(RippleGuard.setValue(a, 6f));
        Assert.Single(LogLines.Lines, l => l.StartsWith("Ripple stopped at \"C=(A+\" of A.A: ", StringComparison.Ordinal));
        Assert.True(M.isDirty);
        // B was set from the new value before the ripple stopped; nothing is rolled back.
        Assert.Equal(6f, b.val);

        // A line without an equals sign cannot be split into target and expression. The exception
        // carries the line in its Data, so a handler can report it.
        var e = Assert.Throws<FormatException>(() => { a.expressions = new() { "no equals" }; a.setValue(1f); });
        Assert.Equal("no equals", e.Data[RippleLineKey]);
    }

    [Fact]
    public void Only_the_integer_and_flag_setValue_tell_the_model_and_they_do_so_even_on_error()
    {
        var po = Obj();
        var f = F(po, "F");
        var n = I(po, "N");
        var b = B(po, "B");
        M.canRegenerate = false;   // the model then only notes that an edit waits
        M.isDirty = false;
        // A float set this way spreads its value but does not tell the model that an edit waits,
        // so the caller has to do that.
        f.setValue(1f);
        Assert.False(M.isDirty);
        n.setValue(2);
        Assert.True(M.isDirty);
        M.isDirty = false;
        b.setValue(true);
        Assert.True(M.isDirty);

        M.isDirty = false;
        // The line fails, yet the model must still be marked: the integer itself has changed by
        // then, and the exception goes on to the caller.
        n.expressions.Add("F=(");
        Assert.Throws<ParseException>(() => n.setValue(3));
        Assert.True(M.isDirty);
    }

    [Fact]
    public void A_NaN_at_entry_keeps_the_value_and_logs_once()
    {
        const float bad = float.NaN;
        var po = Obj();
        var a = F(po, "A", 4, lines: "B=A");
        var b = F(po, "B", 1);
        // NaN cannot be cut to a limit as 12 was cut to 10, so it is turned away at the entry: A
        // keeps 4, its line does not run and the object is not marked as altered.
        a.setValue(bad);
        Assert.Equal((4f, 1f), (a.val, b.val));
        Assert.Single(LogLines.Lines);
        Assert.False(po.isAltered);
    }

    [Fact]
    public void Entry_points_without_owner_or_parameter_do_nothing()
    {
        // Has no parent object. 5 lies within its limits, so the value stays at 1 only because an
        // entry without an owner returns early.
        var p = new PFParameter("A", 1f, 0, 10);
        p.setValue(5f);
        p.initiateRipple_setIntValueFromGUIChange(5);
        Assert.Equal((1f, 1), (p.val, p.intval));
        // A name that is not found must not be recorded as the latest edit either.
        Obj().initiateRipple_setFloatValueFromGUIChange("missing", 3f);
        Assert.Null(M.latestEditedParameter);
    }

    [Fact]
    public void By_name_entries_record_the_edit_and_prefer_the_first_name()
    {
        var po = Obj();
        var a = F(po, "A");
        var b = F(po, "B");
        // Both names exist and the first one given wins, although A was added before B. In the
        // next call "Z" is missing, so the second name is used.
        po.initiateRipple_setFloatValueFromGUIChange("B", "A", 2f);
        Assert.Equal((0f, 2f), (a.val, b.val));
        po.initiateRipple_setFloatValueFromGUIChange("Z", "A", 3f);
        Assert.Equal(3f, a.val);
        Assert.Same(a, M.latestEditedParameter);
    }

    [Fact]
    public void Cache_round_trip_restores_values_and_bounds_each_through_its_ripple()
    {
        var po = Obj("Proto");
        var w = F(po, "W", 1, lines: "H=W*2");
        var h = F(po, "H", 2);
        var n = I(po, "N", 3);
        var on = B(po, "On", true);
        po.bounds = new Bounds(Vector3.zero, Vector3.one);

        var other = Obj("Replica");
        // These belong to another object and serve only as a source of values, matched by name.
        // "H" is left out on purpose.
        var list = new List<PFParameter> { F(other, "W", 5), I(other, "N", 7), B(other, "On", false) };
        po.cacheAndSetParameters(list);
        // H was not in the list but reads 10, because W is set through its ripple and the line
        // gives 5 * 2.
        Assert.Equal((5f, 10f, 7, false), (w.val, h.val, n.intval, on.boolval));
        // Changed after caching, so the revert has to bring back the bounds as well as the values.
        po.bounds = new Bounds(Vector3.one, Vector3.one * 3);

        po.revertParametersFromCache();
        Assert.Equal((1f, 2f, 3, true), (w.val, h.val, n.intval, on.boolval));
        Assert.Equal(new Bounds(Vector3.zero, Vector3.one), po.bounds);
        // The cache holds copies with guids of their own, not the live parameters, so later edits
        // do not alter what revert restores.
        Assert.NotEqual(w.Guid, po.parameterCache![0].Guid);
    }

    [Fact]
    public void Flag_propagation_goes_to_the_top_source_and_down_once_per_mark()
    {
        var top = B(Obj("Top"), "F");
        var left = B(Obj("L"), "F");
        var right = B(Obj("R"), "F");
        var bottom = B(Obj("Bottom"), "F");
        var bottom2 = B(bottom.parent!, "G");
        // Two branches under one source: bottom hangs on left, bottom2 on right, and both left and
        // right on top.
        left.makeDependentOn(top);
        right.makeDependentOn(top);
        bottom.makeDependentOn(left);
        bottom2.makeDependentOn(right);
        var mark = NewGuid();
        // The flag climbs from bottom through left to top and then comes down again, which is how
        // right and bottom2 get it. Each parameter keeps the mark it was reached with.
        bottom.setBoolValueUpwards(mark, true);
        Assert.All(new[] { top, left, right, bottom, bottom2 }, p => Assert.True(p.boolval));
        Assert.All(new[] { top, left, right, bottom, bottom2 }, p => Assert.Equal(mark, p.ripple_guid));

        // Set directly, without a ripple, so that the next call would visibly change something if
        // it got through.
        top.boolval = false;
        bottom.setBoolValueUpwards(mark, false);   // the same mark reaches nothing again
        Assert.False(top.boolval);
        Assert.True(left.boolval);
        // A fresh mark passes where the used one was stopped, and right turns false through the
        // shared source.
        bottom.parent!.setBoolValueUpwardsByName("F", NewGuid(), false, true);
        Assert.False(right.boolval);
    }

    [Fact]
    public void Expressions_bind_parameters_of_other_objects_by_their_key()
    {
        var a = F(Obj("A"), "X", 3);
        var po = Obj("B");
        // The line names its own object's Y by name and the other object's parameter by key.
        // DetailLevel reads the model's segmentReductionFactor, so the result is 1 + 3 * 2 = 7.
        var y = F(po, "Y", 0, lines: $"Y2=Y+{a.guidAsEpressionKey}*DetailLevel");
        var y2 = F(po, "Y2");
        M.segmentReductionFactor = 2;
        M.cleanGraph();
        y.setValue(1f);
        Assert.Equal(7f, y2.val);
        // Entries in vars can be used in expressions by name, next to the parameters.
        po.vars["v"] = 4;
        Assert.Equal(4, po.parseMath_ValueOnly("v"));
    }
}
