/*
 * Checks how a handle turns expression texts into a position, radius and tangent, and how dragging
 * it writes back to parameters. Reading evaluates the texts against the object's parameters,
 * script variables and model keys and caches the results; processExpressionsAfterHandleChange runs
 * the assignment lines, lets each change ripple on and then recomputes the position. Failures do
 * not throw: the old value stays, and a numbered message goes to the object's codeWarning and to
 * the log. Script arguments, cloning and loading from JSON are covered as well.
 */
using Engine;
using PF.Graph;
using PF.Lang;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class HandleTests : ModelTest
{
    private const string Err = "Handle error: Please check syntax of: ";

    /// <summary>
    /// Listing the object in the model and setting its model are separate steps, and both are done
    /// here so that lookups work in either direction without a cleanGraph call.
    /// </summary>
    private PFParametricObject Obj(string name = "Box")
    {
        var po = new PFParametricObject("Mesher", name);
        M.parametricObjects.Add(po);
        po.model = M;
        return po;
    }

    /// <summary>
    /// The constructor argument binds the handle to po; the handle is also listed in po.handles,
    /// because a ripple on the object is expected to recalculate it there.
    /// </summary>
    private static PFHandle Handle(PFParametricObject po, string x = "0", string y = "0", string z = "0", params string[] lines)
    {
        var h = new PFHandle(po) { pos_x = x, pos_y = y, pos_z = z, expressions = new List<string>(lines) };
        po.handles.Add(h);
        return h;
    }

    /// <summary>
    /// The caches start at the NotComputed marker, so the first getPointPosition has to calculate.
    /// It works without an owning object, since the default coordinates are plain zeros.
    /// </summary>
    [Fact]
    public void A_new_handle_has_its_defaults_and_sits_at_the_origin_without_parsing()
    {
        var h = new PFHandle();
        var other = new PFHandle();
        Assert.True(PFParametricObject.IsValidGUID(h.Guid));
        Assert.NotEqual(h.Guid, other.Guid);
        Assert.Null(h.parametricObject);
        Assert.Equal(("Handle", HandleType.Point, PF.Geometry.Axis.Y), (h.Name, h.Type, h.axis));
        Assert.Equal(new Color(1, 0, 0, 1), h.color);
        Assert.Equal(("1", "16", "0"), (h.radius, h.tangent, h.angle));
        Assert.Null(h.len);
        Assert.Null(h.expressions);
        Assert.Equal(PFHandle.NotComputed, h.positionCache.x);
        Assert.Equal(PFHandle.NotComputed, h.radiusCache);
        Assert.False(PFHandle.IsComputed(h.tangentCache));

        Assert.Equal(Vector3.zero, h.getPointPosition());
        Assert.True(PFHandle.IsComputed(h.positionCache.x));
    }

    [Fact]
    public void Position_follows_the_object_parameters_script_variables_and_model_keys()
    {
        var po = Obj();
        po.addParameter(DataType.Float, "Trans_X", 2f, -100, 100);
        po.addParameter(DataType.Int, "Count", 0, 0, 100).intval = 3;
        var far = Obj("Far").addParameter(DataType.Float, "Height", 7f, 0, 100);
        // The key in the z text is looked up in the model's index, which is filled by hand because
        // cleanGraph is not called here. The values are y = 3*2 + 0.5 = 6.5 and z = 7 +
        // DetailLevel = 8, so DetailLevel counts as 1.
        M.indexedParameters[far.Guid] = far;
        po.setVar("han_y", 0.5f);
        var h = Handle(po, "Trans_X", "Count * 2 + han_y", far.guidAsEpressionKey + " + DetailLevel");

        Assert.Equal(new Vector3(2f, 6.5f, 8f), h.calculatePosition());
        Assert.Equal((2f, 6.5f, 8f), (h.X, h.Y, h.Z));
        Assert.Equal("", po.codeWarning);

        // The lazy read keeps the cache until a recalculation; a float ripple recalculates.
        po.floatValue("Trans_X", 5f);
        Assert.Equal(2f, h.getPointPosition().x);
        po.initiateRipple_setFloatValueFromGUIChange("Trans_X", 9f);
        Assert.Equal(9f, h.getPointPosition().x);
    }

    /// <summary>
    /// The columns are the coordinate, its message number, and whether the report carries the full
    /// exception text with its trace. Only z reports the bare message.
    /// </summary>
    public static TheoryData<int, string, bool> FailingCoordinates => new()
    {
        { 0, "3. ", true },
        { 1, "4. ", true },
        { 2, "5. ", false },
    };

    [Theory]
    [MemberData(nameof(FailingCoordinates))]
    public void A_failing_coordinate_keeps_its_value_and_reports_its_number(int axis, string number, bool fullText)
    {
        var po = Obj();
        po.addParameter(DataType.Float, "W", 4f, 0, 100);
        var h = Handle(po, "W", "W+1", "W+2");
        h.calculatePosition();
        var before = new[] { h.X, h.Y, h.Z };

        const string bad = "(W+1";
        if (axis == 0) h.pos_x = bad; else if (axis == 1) h.pos_y = bad; else h.pos_z = bad;
        // W changes from 4 to 10 so that a kept value differs from a recomputed one. If y fails,
        // the result is 10, 5, 12: x and z follow W, while y keeps 4+1.
        po.floatValue("W", 10f);
        h.calculatePosition();

        var after = new[] { h.X, h.Y, h.Z };
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == axis ? before[i] : 10f + i, after[i]);
        Assert.Equal(after[axis], axis == 0 ? h.positionCache.x : axis == 1 ? h.positionCache.y : h.positionCache.z);

        string head = number + Err + "\"" + bad + "\" ";
        Assert.StartsWith(head, po.codeWarning);
        if (fullText)
        {
            Assert.StartsWith(head + typeof(ParseException).FullName + ": " + ParseException.BracketNotClosed, po.codeWarning);
            Assert.Contains(" at ", po.codeWarning);   // the call trace comes with it
        }
        else Assert.Equal(head + ParseException.BracketNotClosed, po.codeWarning);
        h.calculatePosition();   // the same failure again is not logged again
        Assert.Single(LogLines.Lines, l => l.Contains(number + Err, StringComparison.Ordinal));
    }

    /// <summary>
    /// Passing false returns the cached number even after the text has changed: with R = 2 the
    /// radius stays 4 until true forces 2*10 = 20. A failed forced read keeps the last good value,
    /// and radius and tangent both report under number 3, the one the x coordinate uses.
    /// </summary>
    [Fact]
    public void Radius_and_tangent_are_cached_until_asserted()
    {
        var po = Obj();
        po.addParameter(DataType.Float, "R", 2f, 0, 100);
        var h = Handle(po);
        h.radius = "R*2";
        h.tangent = "R+1";

        Assert.Equal(4f, h.getRadius(false));
        Assert.Equal(3f, h.getTangent(false));
        h.radius = "R*10";
        h.tangent = "R*20";
        Assert.Equal(4f, h.getRadius(false));
        Assert.Equal(3f, h.getTangent(false));
        Assert.Equal(20f, h.getRadius(true));
        Assert.Equal(40f, h.getTangent(true));

        h.radius = "R*";
        Assert.Equal(20f, h.getRadius(true));
        Assert.StartsWith("3. " + Err + "\"R*\" ", po.codeWarning);
        // Cleared so that the next check cannot be met by the radius report.
        po.codeWarning = "";
        h.tangent = "(R";
        Assert.Equal(40f, h.getTangent(true));
        Assert.StartsWith("3. " + Err + "\"(R\" ", po.codeWarning);
    }

    /// <summary>
    /// R goes from 2 to 6 before the position is recalculated. A circle then has 6 and 6+1 = 7,
    /// while the other types still hold 2 and 3 from the explicit call.
    /// </summary>
    [Theory]
    [InlineData(HandleType.Circle, 6f, 7f)]
    [InlineData(HandleType.Point, 2f, 3f)]
    [InlineData(HandleType.Angle, 2f, 3f)]
    public void Only_a_circle_recomputes_radius_and_tangent_with_its_position(HandleType type, float radius, float tangent)
    {
        var po = Obj();
        po.addParameter(DataType.Float, "R", 2f, 0, 100);
        var h = Handle(po);
        h.Type = type;
        h.radius = "R";
        h.tangent = "R+1";
        h.calculateRadiusAndTangent();
        po.floatValue("R", 6f);
        h.calculatePosition();
        Assert.Equal((radius, tangent), (h.radiusCache, h.tangentCache));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, and a value beyond the int
    /// range ends at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("0.5", 0)]
    [InlineData("2.6", 3)]
    [InlineData("1e12", int.MaxValue)]
    public void An_integer_target_is_rounded_half_to_even(string value, int expected)
    {
        var po = Obj();
        // The limits are opened to the full int range so that the parameter's own bounds cannot
        // decide the result.
        var n = po.addParameter(new PFParameter(DataType.Int, ParameterType.GeometryControl, "N") { intmin = int.MinValue, intmax = int.MaxValue });
        var h = Handle(po, lines: "N = " + value);
        h.processExpressionsAfterHandleChange();
        Assert.Equal(expected, n.intval);
        Assert.Equal("", po.codeWarning);
    }

    /// <summary>
    /// Spaces around a line and its "=" do not matter, and a line of blanks is passed over. Trans_X
    /// becomes 0.25 + 1 = 1.25 and Trans_Z 3*2 = 6; the handle reads both back as its position, and
    /// the last parameter assigned counts as the latest edited.
    /// </summary>
    [Fact]
    public void Assignment_lines_drag_the_object_and_the_handle_follows()
    {
        var po = Obj();
        var tx = po.addParameter(DataType.Float, "Trans_X", 1f, -100, 100);
        var tz = po.addParameter(DataType.Float, "Trans_Z", 0f, -100, 100);
        var h = Handle(po, "Trans_X", "0", "Trans_Z", " Trans_X = han_x + Trans_X ", "", "   ", "Trans_Z=han_z*2");
        h.calculatePosition();
        po.setVar("han_x", 0.25f);
        po.setVar("han_z", 3f);

        h.processExpressionsAfterHandleChange();

        Assert.Equal((1.25f, 6f), (tx.val, tz.val));
        Assert.Equal(new Vector3(1.25f, 0, 6f), h.positionCache);
        Assert.Same(tz, M.latestEditedParameter);
        Assert.True(po.isAltered);
        Assert.Equal("", po.codeWarning);
    }

    /// <summary>
    /// One drag passes through three stages: Width = 2 + 0.5 = 2.5, the relation makes Span 25, and
    /// Span's own line makes Bays 25/3 = 8.33, rounded up to 9. A handle line writing to an integer
    /// directly would round to 8.
    /// </summary>
    [Fact]
    public void A_drag_ripples_through_a_relation_into_another_object()
    {
        var a = Obj("A");
        var b = Obj("B");
        var width = a.addParameter(DataType.Float, "Width", 2f, 0, 100);
        var span = b.addParameter(DataType.Float, "Span", 0f, 0, 1000);
        var bays = b.addParameter(DataType.Int, "Bays", 0f, 0, 100);
        span.expressions.Add("Bays=Span/3");
        var rel = M.relate(width, span)!;
        rel.expression_AB = width.guidAsEpressionKey + "*10";
        M.cleanGraph();   // indexes the parameters the relation's keys name
        var h = Handle(a, "Width", lines: "Width=Width+han_x");
        a.setVar("han_x", 0.5f);

        h.processExpressionsAfterHandleChange();

        Assert.Equal(2.5f, width.val);
        Assert.Equal(25f, span.val);
        Assert.Equal(9, bays.intval);   // the expression line of the far end takes the ceiling
        Assert.True(b.isAltered);
        Assert.Equal(2.5f, h.X);
    }

    /// <summary>
    /// The first line fails although A+1 can be evaluated, because no parameter is called Missing;
    /// the report still quotes the right-hand side.
    /// </summary>
    [Fact]
    public void A_failing_line_is_reported_with_number_ten_and_the_later_lines_still_apply()
    {
        var po = Obj();
        var a = po.addParameter(DataType.Float, "A", 1f, -100, 100);
        var b = po.addParameter(DataType.Float, "B", 1f, -100, 100);
        var h = Handle(po, lines: ["Missing=A+1", "A=5"]);
        h.processExpressionsAfterHandleChange();
        Assert.StartsWith("10. " + Err + "\"A+1\" ", po.codeWarning);
        Assert.Equal(5f, a.val);

        // Lines run in order, each on the values left by those before it. The first fails and
        // leaves A at 5, so B = 5+1 = 6, and only the last line sets A to 7. A line without "=" is
        // logged and skipped.
        h.expressions = ["A=(A*2", "B=A+1", "Bare line", "B=((A", "A=7"];
        h.processExpressionsAfterHandleChange();
        Assert.Equal((7f, 6f), (a.val, b.val));
        Assert.Contains(LogLines.Lines, l => l.EndsWith("10. " + Err + "\"(A*2\" " + ParseException.BracketNotClosed, StringComparison.Ordinal));
        Assert.Contains(LogLines.Lines, l => l.Contains("\"Bare line\"", StringComparison.Ordinal) && l.Contains("no \"=\"", StringComparison.Ordinal));
        Assert.StartsWith("10. " + Err + "\"((A\" ", po.codeWarning);   // the warning holds only the latest report
    }

    /// <summary>
    /// The root of -1 is not a number and has no integer form, so N keeps 4.
    /// </summary>
    [Fact]
    public void A_non_finite_value_for_an_integer_is_reported_and_leaves_it()
    {
        var po = Obj();
        var n = po.addParameter(DataType.Int, "N", 0, 0, 100);
        n.intval = 4;
        var h = Handle(po, lines: "N=sqrt(-1)");
        h.processExpressionsAfterHandleChange();
        Assert.Equal(4, n.intval);
        Assert.StartsWith("10. " + Err + "\"sqrt(-1)\" ", po.codeWarning);
    }

    /// <summary>
    /// A is already 3 when its own expression fails during the ripple, and it is not rolled back.
    /// The report quotes the handle line's right-hand side, "3", and not the text that failed, and
    /// the position is still recalculated.
    /// </summary>
    [Fact]
    public void An_error_from_the_ripple_itself_is_caught_and_reported()
    {
        var po = Obj();
        var a = po.addParameter(DataType.Float, "A", 1f, -100, 100);
        a.expressions.Add("B=(A");
        po.addParameter(DataType.Float, "B", 1f, -100, 100);
        var h = Handle(po, "A", lines: "A=3");
        h.processExpressionsAfterHandleChange();
        Assert.Equal(3f, a.val);
        Assert.Equal("10. " + Err + "\"3\" " + ParseException.BracketNotClosed, po.codeWarning);
        Assert.Equal(3f, h.X);
    }

    /// <summary>
    /// Without an object there is nowhere to look up Width or to put a report, so z silently keeps
    /// the 9 set beforehand and the assignment line has no effect. Constants such as pi need no
    /// object.
    /// </summary>
    [Fact]
    public void An_unbound_handle_evaluates_constants_but_not_names_and_reports_nothing()
    {
        var h = new PFHandle { pos_x = "1+2", pos_y = "pi", pos_z = "Width", expressions = ["Width=3"] };
        h.Z = 9f;
        h.processExpressionsAfterHandleChange();
        Assert.Equal(3f, h.X);
        Assert.Equal(MathF.PI, h.Y, 5);
        Assert.Equal(9f, h.Z);
        Assert.DoesNotContain(LogLines.Lines, l => l.Contains(Err, StringComparison.Ordinal));
    }

    /// <summary>
    /// After the word "handle" come the type and three coordinates. An angle handle then takes an
    /// angle and a length, so its name=description pairs start two places later than those of a
    /// point handle.
    /// </summary>
    [Fact]
    public void Script_arguments_build_an_angle_handle_with_named_parameters()
    {
        var po = Obj();
        var h = new PFHandle(po, ["handle", "angle", "0", "1", "0", "45", "2", "Rot_Z=rotation"]);
        Assert.Same(po, h.parametricObject);
        Assert.Equal(("angle", "0", "1", "0"), (h.handleType, h.pos_x, h.pos_y, h.pos_z));
        Assert.Equal(("45", "2"), (h.angle, h.len));
        Assert.Equal(["Rot_Z"], h.param!);
        Assert.Equal(["rotation"], h.descrip!);

        // A pair is split at its first "=", so the description may contain another one. Entries
        // without a name or without "=" still fill a place in both lists, which keeps param and
        // descrip in step.
        var p = new PFHandle(po, ["handle", "point", "a", "b", "c", "W=width=wide", "=x", "plain"]);
        Assert.Equal(("0", "a"), (p.angle, p.pos_x));
        Assert.Equal(["W", "", ""], p.param!);
        Assert.Equal(["width=wide", "", ""], p.descrip!);
    }

    /// <summary>
    /// Four arguments lack the third coordinate, so the handle stays unbound and its position keeps
    /// the default. Five or six are enough to bind it, but the missing angle or length is logged;
    /// an angle given alone is still used.
    /// </summary>
    [Theory]
    [InlineData(4, false, "0", null)]
    [InlineData(5, true, "0", null)]
    [InlineData(6, true, "45", null)]
    [InlineData(7, true, "45", "2")]
    public void Short_script_arguments_keep_the_defaults(int count, bool bound, string angle, string? len)
    {
        var po = Obj();
        string[] all = ["handle", "angle", "1", "2", "3", "45", "2"];
        var h = new PFHandle(po, all[..count]);
        Assert.Equal(bound, h.parametricObject != null);
        Assert.Equal((angle, len), (h.angle, h.len));
        Assert.Equal(bound ? "1" : "0", h.pos_x);
        if (bound) Assert.Empty(h.param!);
        Assert.Equal(count is 5 or 6, LogLines.Lines.Any(l => l.Contains("needs an angle and a length", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The clone takes over names and texts but not identity, owner, cached position or colour: the
    /// source is green and the copy has the default red. The expression lines are copied into a new
    /// list, which exists even when the source has null.
    /// </summary>
    [Fact]
    public void A_clone_is_a_new_unbound_handle_with_its_own_copy_of_the_lines()
    {
        var po = Obj();
        var h = Handle(po, "a", "b", "c", "Trans_X=han_x");
        h.Name = "Top";
        h.Type = HandleType.Circle;
        (h.radius, h.tangent, h.angle, h.len) = ("r", "t", "an", "l");
        h.color = new Color(0, 1, 0, 1);
        h.calculatePosition();

        var c = h.clone();
        Assert.NotEqual(h.Guid, c.Guid);
        Assert.Null(c.parametricObject);
        Assert.Equal(("Top", HandleType.Circle, "a", "b", "c"), (c.Name, c.Type, c.pos_x, c.pos_y, c.pos_z));
        Assert.Equal(("r", "t", "an", "l"), (c.radius, c.tangent, c.angle, c.len));
        Assert.Equal(new Color(1, 0, 0, 1), c.color);
        Assert.False(PFHandle.IsComputed(c.positionCache.x));
        Assert.Equal(h.expressions, c.expressions);
        c.expressions!.Add("more");
        Assert.Single(h.expressions!);

        var bare = new PFHandle().clone();
        Assert.Empty(bare.expressions!);
    }

    /// <summary>
    /// The guid is made on the first read and stored, so a second read must return the same one.
    /// </summary>
    [Fact]
    public void A_stored_handle_without_a_guid_gets_one_and_keeps_it()
    {
        var h = new PFHandle { m_guid = "" };
        var g = h.Guid;
        Assert.True(PFParametricObject.IsValidGUID(g));
        Assert.Equal(g, h.Guid);
    }

    /// <summary>
    /// Loading fills the fields but neither the owner nor the caches. Once the handle is listed in
    /// po.handles, cleanGraph sets its owner and makes it findable by guid. Then han_x = 6 sets W
    /// to 6, and as the type is Circle, the radius W/2 is recomputed to 3 along with the position.
    /// </summary>
    [Fact]
    public void A_stored_handle_loads_its_fields_and_works_once_its_object_is_relinked()
    {
        var po = Obj();
        var w = po.addParameter(DataType.Float, "W", 2f, -100, 100);
        const string guid = "0f8fad5b-d9cb-469f-a165-70867728950e";
        using var json = System.Text.Json.JsonDocument.Parse($$"""
            { "m_guid": "{{guid}}", "Name": "Top", "m_type": "Circle", "axis": "Z", "pos_x": "W", "radius": "W/2",
              "expressions": ["W = han_x"], "param": ["W"], "descrip": ["width"], "color": [0, 0, 1, 1] }
            """);
        var ctx = new BindContext("model.json", "handle");
        var h = new PFHandle();
        FieldBinder.Bind(h, json.RootElement.EnumerateObject().Select(p => new KeyValuePair<string, System.Text.Json.JsonElement>(p.Name, p.Value)), ctx);
        Assert.Equal(0, ctx.Problems);
        Assert.Equal((guid, "Top", HandleType.Circle, PF.Geometry.Axis.Z), (h.Guid, h.Name, h.Type, h.axis));
        Assert.False(PFHandle.IsComputed(h.radiusCache));

        po.handles.Add(h);
        M.cleanGraph();
        Assert.Same(po, h.parametricObject);
        Assert.Same(h, M.getHandleByGUID(guid));
        po.setVar("han_x", 6f);
        h.processExpressionsAfterHandleChange();
        Assert.Equal(6f, w.val);
        Assert.Equal((6f, 3f), (h.X, h.radiusCache));
    }
}
