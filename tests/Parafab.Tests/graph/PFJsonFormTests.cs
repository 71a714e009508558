/*
 * Pins down the JSON text of parameters, records, relations, shapes and handles, and what comes
 * back when that text is read. Each type writes itself with asJSON and is rebuilt by a static
 * fromJSON, which returns null and logs a line when the text is malformed. Some tests compare
 * exact text, since member order, spacing and quoting differ between the types; others make a
 * round trip and compare members or the text written again. Width and Full give the plain and the
 * fully populated parameter, and MakeShape gives a shape with its inputs and outputs. Unset
 * members are treated differently from type to type, so an absent value may come back as null,
 * empty, zero or a constructor value.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class PFJsonFormTests
{
    /// <summary>
    /// Fixed so that whole texts can be compared; a parameter given no GUID makes a random one.
    /// </summary>
    private const string Guid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// The text is not strict JSON: an unset curve leaves nothing after its colon, and
    /// exposeAsInterface is a bare capitalised word while the other flags are quoted. The members
    /// dependsOnKey, floats and expressions do not appear because Width leaves them unset.
    /// </summary>
    private const string WidthForm =
        "{\"guid\":\"" + Guid + "\", \"name\":\"Width\", \"data_type\":0, \"parameter_type\":4, \"shape_state\":0, \"merge_type\":0, "
        + "\"poly_type\":0, \"end_type\":0, \"join_type\":2, \"wallthick\":0, \"offset\":0, \"roundness\":0, \"seglen\":10, "
        + "\"breakGeom\":0, \"breakNorm\":60, \"reverse\":\"False\", \"symmetry\":\"False\", \"symSeperation\":0, \"flipX\":\"False\", "
        + "\"hasInputSocket\":\"True\", \"hasOutputSocket\":\"True\", \"val\":2.5, \"intval\":1, \"boolval\":\"False\", "
        + "\"colorVal\":[0,0,0,0], \"min\":0, \"max\":10, \"intmin\":-10000, \"intmax\":10000, \"sizeBindingAxis\":0, "
        + "\"animationCurve\":, \"exposeAsInterface\":False}";

    /// <summary>
    /// The three numbers are value, minimum and maximum, so 2.5, 0 and 10 end up in "val", "min"
    /// and "max" of WidthForm.
    /// </summary>
    private static PFParameter Width() => new("Width", 2.5f, 0f, 10f) { m_guid = Guid };

    /// <summary>A parameter with every written field away from its default, including the awkward values.</summary>
    private static PFParameter Full() => new(DataType.Spline, ParameterType.Output, "say \"hi\" \\ there")
    {
        shapeState = ShapeState.Open, mergeType = MergeType.Line, polyType = PolyType.ptClip, endType = EndType.etOpenRound,
        joinType = JoinType.jtRound, thickness = 0.25f, offset = -0f, roundness = float.NaN, seglen = 1234567.9f,
        breakGeom = 30f, breakNorm = 45f, reverse = true, symmetry = true, symSeperation = 0.00001f, flipX = true,
        dependsOnKey = "_a_b", hasInputSocket = false, hasOutputSocket = false, val = 1234567.9f, intval = -42, boolval = true,
        colorVal = new Color(0.1f, 0.2f, 0.3f, 0.4f), min = -5f, max = float.PositiveInfinity, intmin = -3, intmax = 99,
        sizeBindingAxis = Axis.NZ, animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f, 0.5f, 0f)),
        exposeAsInterface = true, floats = new List<float> { 1f, 2.5f }, expressions = new List<string> { "Trans_X=han_x+Trans_X", "q=\"x\"" },
    };

    [Fact]
    public void Parameter_writes_its_members_in_order_with_the_loose_curve_and_flag_word()
    {
        Assert.Equal(WidthForm, Width().asJSON());
        var tail = Full().asJSON();
        // The optional dependsOnKey has a fixed place between flipX and hasInputSocket, not at the
        // end with the other optional members.
        Assert.Contains(", \"flipX\":\"True\", \"dependsOnKey\":\"_a_b\", \"hasInputSocket\":\"False\"", tail);
        // Keyframe takes time, value, inTangent, outTangent, but the text puts the tangents first:
        // Keyframe(1, 2, 0.5, 0) is written as inTangent 0.5, outTangent 0, time 1, value 2.
        Assert.EndsWith(
            ", \"sizeBindingAxis\":6, \"animationCurve\":[{  \"inTangent\":0, \"outTangent\":0, \"time\":0, \"value\":0}, "
            + "{  \"inTangent\":0.5, \"outTangent\":0, \"time\":1, \"value\":2}], \"exposeAsInterface\":True, "
            + "\"floats\":[1, 2.5], \"expressions\":[\"Trans_X=han_x+Trans_X\", \"q=\\\"x\\\"\"]}", tail);
        // Full has a random GUID, so only the start of the text can be compared.
        Assert.StartsWith("{\"guid\":\"", tail);
        Assert.Contains("\"name\":\"say \\\"hi\\\" \\\\ there\"", tail);
        Assert.Contains("\"val\":1234567.9, \"intval\":-42, \"boolval\":\"True\"", tail);
        // The sign of negative zero is kept, and NaN is written as a bare word that strict JSON
        // does not allow.
        Assert.Contains("\"offset\":-0, \"roundness\":NaN, \"seglen\":1234567.9", tail);
    }

    [Fact]
    public void Parameter_reads_back_every_member_it_writes()
    {
        var p = Full();
        var q = PFParameter.fromJSON(p.asJSON())!;
        Assert.Equal((p.m_guid, p.m_name, p.m_type, p.m_ptype), (q.m_guid, q.m_name, q.m_type, q.m_ptype));
        Assert.Equal((p.shapeState, p.mergeType, p.polyType, p.endType, p.joinType), (q.shapeState, q.mergeType, q.polyType, q.endType, q.joinType));
        Assert.Equal((p.thickness, p.seglen, p.breakGeom, p.breakNorm, p.symSeperation), (q.thickness, q.seglen, q.breakGeom, q.breakNorm, q.symSeperation));
        // 0 and -0 compare as equal, so the sign needs its own check or its loss would go
        // unnoticed.
        Assert.True(float.IsNegative(q.offset) && q.offset == 0f);
        // NaN is unequal to itself under ==, hence the test by IsNaN.
        Assert.True(float.IsNaN(q.roundness));
        Assert.Equal((p.reverse, p.symmetry, p.flipX, p.hasInputSocket, p.hasOutputSocket), (q.reverse, q.symmetry, q.flipX, q.hasInputSocket, q.hasOutputSocket));
        Assert.Equal((p.dependsOnKey, p.val, p.intval, p.boolval), (q.dependsOnKey, q.val, q.intval, q.boolval));
        Assert.True(p.colorVal.Equals(q.colorVal));
        Assert.Equal((p.min, p.max, p.intmin, p.intmax, p.sizeBindingAxis), (q.min, q.max, q.intmin, q.intmax, q.sizeBindingAxis));
        Assert.Equal(p.animationCurve!.keys, q.animationCurve!.keys);
        Assert.True(q.exposeAsInterface);
        Assert.Equal(p.floats, q.floats);
        Assert.Equal(p.expressions, q.expressions);
        // The same text again: nothing was lost or altered on the way.
        Assert.Equal(p.asJSON(), q.asJSON());
    }

    [Fact]
    public void Parameter_without_optional_members_keeps_the_constructor_values()
    {
        // The curve key has no value in this text and the reader skips such a key, which is why
        // animationCurve stays null.
        var q = PFParameter.fromJSON(Width().asJSON())!;
        Assert.Equal(WidthForm, q.asJSON());
        Assert.Null(q.animationCurve);
        Assert.Null(q.dependsOnKey);
        Assert.Null(q.floats);
        Assert.Empty(q.expressions);

        var bare = PFParameter.fromJSON("{\"name\":\"n\"}")!;
        // The limits differ from the members checked next: when absent, they keep the range set by
        // the constructor.
        Assert.Equal((-10000f, 10000f, -10000, 10000), (bare.min, bare.max, bare.intmin, bare.intmax));
        // Members assigned in any case read absent as 0 or false.
        Assert.Equal((0f, 0, false, 0f, false), (bare.val, bare.intval, bare.hasInputSocket, bare.breakNorm, bare.exposeAsInterface));
        // An absent join_type is read as 0, which is jtSquare, although a constructed parameter
        // has jtMiter. A number that is present but unknown keeps jtMiter instead, as the test of
        // unknown numbers shows.
        Assert.Equal(JoinType.jtSquare, bare.joinType);
    }

    [Fact]
    public void Parameter_without_a_guid_gets_a_new_one_each_time()
    {
        // A missing GUID and an empty one are handled alike: both are replaced by a new one.
        var a = PFParameter.fromJSON("{\"name\":\"n\"}")!;
        var b = PFParameter.fromJSON("{\"guid\":\"\", \"name\":\"n\"}")!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a.Guid);
        Assert.NotEqual(a.Guid, b.Guid);
        Assert.Equal(36, b.Guid.Length);
        // An absent name stays null and is not turned into empty text.
        Assert.Null(PFParameter.fromJSON("{\"guid\":\"" + Guid + "\"}")!.Name);
    }

    [Fact]
    public void Parameter_reader_takes_flags_in_any_case_and_numbers_quoted()
    {
        // Covers a quoted flag in capitals, a bare flag, and numbers in quotes, including an
        // enumeration number: "1" becomes DataType.Int.
        var q = PFParameter.fromJSON("{\"reverse\":\"TRUE\", \"flipX\":true, \"symmetry\":\"false\", \"hasInputSocket\":\"False\", "
            + "\"val\":\"2.5\", \"intval\":\"7\", \"data_type\":\"1\", \"exposeAsInterface\":\"True\"}")!;
        Assert.Equal((true, true, false, false), (q.reverse, q.flipX, q.symmetry, q.hasInputSocket));
        Assert.Equal((2.5f, 7, DataType.Int, true), (q.val, q.intval, q.m_type, q.exposeAsInterface));
    }

    [Fact]
    public void A_name_holding_a_form_fragment_cannot_inject_members()
    {
        var p = Width();
        // Without escaping, the quote after x would end the name and the rest would be read as
        // members. The false "val" would then come before the real one, and since the first of two
        // equal keys wins, 99 would be read instead of 2.5.
        p.m_name = "x\", \"guid\":\"evil\", \"val\":99, \"z\":\"";
        var text = p.asJSON();
        var q = PFParameter.fromJSON(text)!;
        Assert.Equal((p.m_name, Guid, 2.5f), (q.m_name, q.m_guid, q.val));
        // The third key is still data_type, so nothing slipped in after the name.
        Assert.Equal(new[] { "guid", "name", "data_type" }, PFJsonReader.Parse(text)!.Keys.Take(3));
    }

    [Fact]
    public void Unknown_enumeration_numbers_keep_the_default_with_a_log_line()
    {
        using var log = new LogCapture();
        // 99 and -1 match no member, so the constructor values stay; 3 is a real Axis and is
        // taken. The log line names the key, the number and the enumeration.
        var q = PFParameter.fromJSON("{\"data_type\":99, \"join_type\":-1, \"sizeBindingAxis\":3}")!;
        Assert.Equal((DataType.Float, JoinType.jtMiter, Axis.Z), (q.m_type, q.joinType, q.sizeBindingAxis));
        Assert.True(log.Contains("\"data_type\" holds 99, which is no DataType"));
        Assert.True(log.Contains("\"join_type\" holds -1"));
    }

    [Fact]
    public void A_bad_list_of_numbers_leaves_the_floats_unset()
    {
        using var log = new LogCapture();
        // One bad element discards the whole list; the valid 1 before it is not kept.
        var q = PFParameter.fromJSON("{\"floats\":[1, x]}")!;
        Assert.Null(q.floats);
        Assert.True(log.Contains("not a number"));
    }

    /// <summary>
    /// The cases are a value cut off at the end, a missing comma, empty text and null.
    /// </summary>
    [Theory]
    [InlineData("{\"guid\":\"a\", \"name\":")]
    [InlineData("{\"guid\":\"a\" \"name\":\"b\"}")]
    [InlineData("")]
    [InlineData(null)]
    public void Malformed_text_reads_as_none_with_a_log_line(string? text)
    {
        using var log = new LogCapture();
        Assert.Null(PFParameter.fromJSON(text));
        Assert.Null(PFRelation.fromJSON(text));
        Assert.Null(SerializableParameter.fromJSON(text));
        Assert.Null(PFShape.fromJSON(null, text));
        Assert.Null(PFHandle.fromJSON(text));
        // Each of the five readers parses the text for itself and logs one line, hence five.
        Assert.Equal(5, log.Lines.Count(l => l.StartsWith("JSON: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Record_writes_reads_and_makes_a_parameter()
    {
        var r = new SerializableParameter { guid = Guid, Name = "a \"b\"", Type = DataType.Int, val = -0.5f, intval = 12, boolval = true };
        const string form = "{\"guid\":\"" + Guid + "\", \"name\":\"a \\\"b\\\"\", \"data_type\":1, \"val\":-0.5, \"intval\":12, \"boolval\":\"True\"}";
        Assert.Equal(form, r.asJSON());
        var back = SerializableParameter.fromJSON(form)!;
        Assert.Equal((r.guid, r.Name, r.Type, r.val, r.intval, r.boolval), (back.guid, back.Name, back.Type, back.val, back.intval, back.boolval));

        // The record's GUID passes to the parameter, so references made by GUID still match.
        var p = new PFParameter(back);
        Assert.Equal((Guid, "a \"b\"", DataType.Int, -0.5f, 12, true), (p.Guid, p.Name, p.Type, p.val, p.intval, p.boolval));
        // A record without a GUID still makes an indexable parameter.
        Assert.Equal(36, new PFParameter(new SerializableParameter { Name = "n" }).Guid.Length);
        // An empty object is well formed, so it gives a record rather than null: texts are null
        // and the type is number 0, Float.
        var empty = SerializableParameter.fromJSON("{}")!;
        Assert.Equal((null, null, DataType.Float), (empty.guid, empty.Name, empty.Type));
    }

    [Fact]
    public void Relation_writes_six_quoted_texts_and_reads_absent_ones_as_none()
    {
        var r = new PFRelation { pA_guid = "a", pB_guid = "b", expression_AB = "_a*2", expression_BA = "_b/\"2\"" };
        // Copies both expressions into their _prev members. Changing expression_AB afterwards
        // makes current and previous differ, "_a" against "_a*2", so a mix-up between them would
        // show in the text.
        r.memorize();
        r.expression_AB = "_a";
        const string form = "{\"pA_guid\":\"a\", \"pB_guid\":\"b\", \"expression_AB\":\"_a\", \"expression_BA\":\"_b/\\\"2\\\"\", "
            + "\"expression_AB_prev\":\"_a*2\", \"expression_BA_prev\":\"_b/\\\"2\\\"\"}";
        Assert.Equal(form, r.asJSON());
        var back = PFRelation.fromJSON(form)!;
        Assert.Equal((r.pA_guid, r.pB_guid, r.expression_AB, r.expression_BA, r.expression_AB_prev, r.expression_BA_prev),
            (back.pA_guid, back.pB_guid, back.expression_AB, back.expression_BA, back.expression_AB_prev, back.expression_BA_prev));
        // Only the GUIDs are read; the link to the parameter itself is not resolved here.
        Assert.Null(back.pA);

        var partial = PFRelation.fromJSON("{\"pA_guid\":\"a\", \"expression_BA\":\"1\"}")!;
        Assert.Equal(("a", null, "1", null), (partial.pA_guid, partial.pB_guid, partial.expression_BA, partial.expression_BA_prev));
        // Written unset texts are empty quotes, and read back empty rather than absent.
        Assert.Equal("", PFRelation.fromJSON(new PFRelation().asJSON())!.expression_AB_prev);
    }

    /// <summary>
    /// Builds a shape whose parts can be told apart after reading: the two inputs share a name but
    /// differ in polyType, and only the two rails are open. The combine type is set to Union, away
    /// from the default, so that its loss in the text can be seen.
    /// </summary>
    private static PFShape MakeShape(PFParametricObject po)
    {
        var s = new PFShape("Input \"Shape\"", po) { combineType = PFShape.CombineType.Union };
        var names = new[] { "Difference", "DifferenceRail", "Intersection", "IntersectionRail", "Union", "Grouped" };
        var outs = names.Select(n => new PFParameter(DataType.Spline, ParameterType.Output, n)).ToArray();
        outs[1].shapeState = outs[3].shapeState = ShapeState.Open;
        (s.difference, s.differenceRail, s.intersection, s.intersectionRail, s.union, s.grouped) = (outs[0], outs[1], outs[2], outs[3], outs[4], outs[5]);
        s.inputs!.Add(new PFParameter(DataType.Spline, ParameterType.Input, "Input Shape"));
        s.inputs.Add(new PFParameter(DataType.Spline, ParameterType.Input, "Input Shape") { polyType = PolyType.ptClip });
        return s;
    }

    [Fact]
    public void Shape_writes_inputs_and_outputs_with_a_space_after_their_colons()
    {
        var po = new PFParametricObject("Mesher", "O");
        var s = MakeShape(po);
        var text = s.asJSON();
        // The parameters have random GUIDs, so the expected text is put together from their own
        // asJSON. What is tested is the order of the members and the space after the colons of
        // inputs and outputs, which "name" does not have.
        var expected = "{\"name\":\"Input \\\"Shape\\\"\", \"inputs\": [" + s.inputs![0].asJSON() + ", " + s.inputs[1].asJSON() + "], "
            + "\"difference\": " + s.difference!.asJSON() + ", \"differenceRail\": " + s.differenceRail!.asJSON()
            + ", \"intersection\": " + s.intersection!.asJSON() + ", \"intersectionRail\": " + s.intersectionRail!.asJSON()
            + ", \"union\": " + s.union!.asJSON() + ", \"grouped\": " + s.grouped!.asJSON() + "}";
        Assert.Equal(expected, text);
        // An empty input list is written as [], while outputs that are null are left out.
        Assert.Equal("{\"name\":\"e\", \"inputs\": []}", new PFShape("e") { inputs = new() }.asJSON());
    }

    [Fact]
    public void Shape_reads_back_name_inputs_and_outputs_but_not_the_combine_type()
    {
        var po = new PFParametricObject("Mesher", "O");
        var s = MakeShape(po);
        var other = new PFParametricObject("Mesher", "P");
        // A different object is passed in to show that the parent comes from the argument and not
        // from the text.
        var back = PFShape.fromJSON(other, s.asJSON())!;
        Assert.Equal(s.Name, back.Name);
        // The shape had Union, but the combine type is not written, so the reader leaves the
        // default.
        Assert.Equal(PFShape.CombineType.Difference, back.combineType);
        Assert.Equal(s.inputs!.Select(p => (p.Guid, p.polyType)), back.inputs!.Select(p => (p.Guid, p.polyType)));
        Assert.Equal(s.outputs().Select(p => (p!.Guid, p.Name, p.shapeState)), back.outputs().Select(p => (p!.Guid, p.Name, p.shapeState)));
        Assert.Same(other, back.parent);
        Assert.Same(other, back.parametricObject);
        Assert.Same(other, back.ParentNode);
        Assert.Equal((60f, 60f, true), (back.geometryBreakAngle, back.normalBreakAngle, back.outputParametersOpen));
        // The parameters read are not linked to the object.
        Assert.All(back.inputs!, p => Assert.Null(p.parent));
        Assert.Equal(s.asJSON(), back.asJSON());
    }

    [Fact]
    public void Shape_read_without_members_makes_no_inputs_or_outputs_and_writes_what_it_has()
    {
        var back = PFShape.fromJSON(null, "{\"union\": {\"name\":\"Union\"}}")!;
        Assert.Null(back.Name);
        Assert.Null(back.inputs);
        // outputs() has a fixed order with a null for each missing part; union is the fifth of
        // six.
        Assert.Equal(new[] { false, false, false, false, true, false }, back.outputs().Select(p => p != null));
        // Missing parts are left out of the text rather than failing it.
        Assert.StartsWith("{\"name\":\"\", \"union\": {\"guid\":", back.asJSON());
    }

    [Fact]
    public void Handle_writes_quoted_texts_after_two_spaces_and_its_lines_only_when_it_has_some()
    {
        var h = new PFHandle("Top");
        // Even the type number is quoted here, unlike in a parameter, and the unset len is written
        // as empty quotes.
        Assert.Equal("{  \"name\":\"Top\", \"type\":\"0\", \"pos_x\":\"0\", \"pos_y\":\"0\", \"pos_z\":\"0\", "
            + "\"radius\":\"1\", \"tangent\":\"16\", \"angle\":\"0\", \"len\":\"\"}", h.asJSON());
        // An empty list is omitted just like a null one, so the two cannot be told apart after
        // reading.
        h.expressions = new List<string>();
        Assert.DoesNotContain("expressions", h.asJSON());
        h.expressions.Add("Trans_X=han_x+Trans_X");
        h.m_type = HandleType.Circle;
        Assert.EndsWith("\"type\":\"2\", \"pos_x\":\"0\", \"pos_y\":\"0\", \"pos_z\":\"0\", \"radius\":\"1\", \"tangent\":\"16\", "
            + "\"angle\":\"0\", \"len\":\"\", \"expressions\":[\"Trans_X=han_x+Trans_X\"]}", h.asJSON());
    }

    [Fact]
    public void Handle_reads_back_its_texts_with_a_new_guid_and_len_empty_rather_than_absent()
    {
        var h = new PFHandle("a \"quoted\" handle")
        {
            m_type = HandleType.Angle, pos_x = "Trans_X/2", pos_y = "SizeY*\"1\"", pos_z = "-0", radius = "r", tangent = "t", angle = "90",
            expressions = new List<string> { "Rot_Y=han_x" },
        };
        Assert.Null(h.len);
        var back = PFHandle.fromJSON(h.asJSON())!;
        Assert.Equal((h.Name, h.m_type, h.pos_x, h.pos_y, h.pos_z, h.radius, h.tangent, h.angle), (back.Name, back.m_type, back.pos_x, back.pos_y, back.pos_z, back.radius, back.tangent, back.angle));
        Assert.Equal("", back.len);
        Assert.Equal(h.expressions, back.expressions);
        // The handle's GUID is not part of its text, so each reading makes another one.
        Assert.NotEqual(h.Guid, back.Guid);
        Assert.Null(back.parametricObject);
        // The centre texts are not written either; "0" is what a new handle starts with.
        Assert.Equal(("0", "0", "0"), (back.cen_x, back.cen_y, back.cen_z));

        // A bare type number works as well as a quoted one. Absent texts come back empty, so pos_x
        // loses the "0" that a new handle has, while an absent expressions list stays null.
        var bare = PFHandle.fromJSON("{\"type\":3}")!;
        Assert.Equal(("", HandleType.Position, "", "", null), (bare.Name, bare.m_type, bare.pos_x, bare.radius, bare.expressions));
    }
}
