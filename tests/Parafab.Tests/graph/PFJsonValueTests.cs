/*
 * Pins the exact text PFJson writes for numbers, vectors, curves and lists, and what its readers
 * make of that text, of partial values and of bad ones. The path is the same in most tests: a
 * writer turns a value into text, Parse turns the text into a PFJsonNode, and the matching reader
 * turns the node back into a value. The number tests skip the node and set PFJson.FloatText
 * against PFJsonNode.TryFloat. Expected strings are compared character for character, so spacing,
 * key order and digit count are part of the contract. Two tests also capture the log, because
 * those readers report bad input there instead of throwing.
 */
using System.Globalization;
using Engine;
using PF.Geometry;
using PF.Graph;

namespace Parafab.Tests.Graph;

public class PFJsonValueTests
{
    /// <summary>
    /// A null from the reader becomes an exception that quotes the text, so a parse failure shows
    /// up here and not as a puzzling result in the value reader called next.
    /// </summary>
    private static PFJsonNode Parse(string text) => PFJsonReader.Parse(text) ?? throw new InvalidOperationException("unreadable: " + text);

    /// <summary>
    /// Seven digits are kept when they parse back to the same float, even in exponent form:
    /// 12345680 gives 1.234568E+07, which is exact. 12345678 would give that same text and come
    /// back as 12345680, so it is written with all eight digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2f, "-2")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567f, "1234567")]
    [InlineData(12345680f, "1.234568E+07")]
    [InlineData(-273.15f, "-273.15")]
    [InlineData(1e20f, "1E+20")]
    // Seven digits would cut these, so the shortest exact text is written instead.
    [InlineData(1234567.9f, "1234567.9")]
    [InlineData(12345678f, "12345678")]
    [InlineData(3.1415927f, "3.1415927")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Number_texts_use_seven_digits_unless_that_would_change_the_float(float f, string text)
    {
        Assert.Equal(text, PFJson.FloatText(f));
        Assert.True(PFJsonNode.TryFloat(text, out float back));
        // Assert.Equal compares with Equals, under which NaN equals NaN, so the NaN row needs no
        // special case.
        Assert.Equal(f, back);
    }

    [Fact]
    public void Shortest_form_only_where_seven_digits_lose_the_float()
    {
        // Random bit patterns: every float reads back, and keeps its seven-digit text wherever that is exact.
        var rng = new Random(7);
        // The fixed seed repeats the same bit patterns on each run, so a failure can be
        // reproduced. Raw bits reach subnormals, huge exponents and NaNs that a random value
        // between 0 and 1 would not.
        for (int i = 0; i < 2000; i++)
        {
            float f = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue));
            var text = PFJson.FloatText(f);
            Assert.True(PFJsonNode.TryFloat(text, out float back), text);
            // Many bit patterns are NaN and the text carries only the word, so the payload cannot
            // be expected back. Other values are compared as bits, which also tells -0 from 0.
            if (float.IsNaN(f)) Assert.True(float.IsNaN(back));
            else Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back));
            var g7 = f.ToString("G7", CultureInfo.InvariantCulture);
            // Equals is used instead of == so that a NaN counts as exact here and its text is
            // checked too.
            if (float.Parse(g7, CultureInfo.InvariantCulture).Equals(f)) Assert.Equal(g7, text);
        }
    }

    [Fact]
    public void Negative_zero_keeps_its_sign()
    {
        // -0f == 0f is true, so an ordinary comparison would miss a lost sign; the text and
        // IsNegative are checked instead.
        var text = PFJson.Vector2ToJSON(new Vector2(-0f, 0f));
        Assert.Equal("[-0,0]", text);
        var v = PFJson.Vector2FromJSON(Parse(text));
        Assert.True(float.IsNegative(v.x));
        Assert.False(float.IsNegative(v.y));
    }

    /// <summary>
    /// Each row holds a label, a delayed writer call and the exact text. Vectors have no space
    /// after the comma, while lists and object members do. Each inner array of the matrix is a
    /// column, which is why the translation 5,6,7 sits in the last one. Curve handles are written
    /// relative to the point: a handle at (0,2) on a point at (1,2) becomes [-1,0], and the other
    /// is its mirror [1,0]. Keyframes given at times 1 and 0 come out in time order. An absent
    /// curve gives no text at all, not [] or null.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Writers => new()
    {
        { "vector2", () => PFJson.Vector2ToJSON(new Vector2(1.5f, -2f)), "[1.5,-2]" },
        { "vector3", () => PFJson.Vector3ToJSON(new Vector3(1f, 2f, 3.25f)), "[1,2,3.25]" },
        { "vector4", () => PFJson.Vector4ToJSON(new Vector4(1f, 2f, 3f, 4f)), "[1,2,3,4]" },
        { "rect", () => PFJson.RectToJSON(new Rect(1f, 2f, 30f, 0.5f)), "[1,2,30,0.5]" },
        { "colour", () => PFJson.ColorToJSON(new Color(1f, 0f, 0f, 1f)), "[1,0,0,1]" },
        { "bounds", () => PFJson.BoundsToJSON(new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f))), "{\"center\":[0,1,0], \"size\":[2,2,2]}" },
        { "matrix", () => PFJson.Matrix4x4ToJSON(Matrix4x4.Translate(new Vector3(5f, 6f, 7f))), "[[1,0,0,0],[0,1,0,0],[0,0,1,0],[5,6,7,1]]" },
        { "floats", () => PFJson.FloatListToJSON(new[] { 1f, 2.5f }), "[1, 2.5]" },
        { "no floats", () => PFJson.FloatListToJSON(new float[0]), "[]" },
        { "texts", () => PFJson.StringListToJSON(new[] { "a=1", "b" }), "[\"a=1\", \"b\"]" },
        { "escaped texts", () => PFJson.StringListToJSON(new[] { "say \"hi\"", "C:\\x", "tab\there\n" }), "[\"say \\\"hi\\\"\", \"C:\\\\x\", \"tab\\there\\n\"]" },
        { "control char", () => PFJson.StringListToJSON(new[] { "\u0001" }), "[\"\\u0001\"]" },
        { "curve point", () => PFJson.CurvePointToJSON(new CurveControlPoint2D(new Vector2(1f, 2f), new Vector2(0f, 2f))),
            "{\"curvePointType\":1, \"position\":[1,2], \"localHandleA\":[-1,0], \"localHandleB\":[1,0]}" },
        { "curve", () => PFJson.CurveToJson(new[] { new CurveControlPoint2D(0f, 0f), new CurveControlPoint2D(3f, 4f) }),
            "[{\"curvePointType\":0, \"position\":[0,0], \"localHandleA\":[0,0], \"localHandleB\":[0,0]}, {\"curvePointType\":0, \"position\":[3,4], \"localHandleA\":[0,0], \"localHandleB\":[0,0]}]" },
        { "keyframe", () => PFJson.KeyframeToJSON(new Keyframe(0.5f, 2f, -1f, 3f)), "{  \"inTangent\":-1, \"outTangent\":3, \"time\":0.5, \"value\":2}" },
        { "curve keys", () => PFJson.AnimationCurveToJSON(new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f))),
            "[{  \"inTangent\":0, \"outTangent\":0, \"time\":0, \"value\":0}, {  \"inTangent\":0, \"outTangent\":0, \"time\":1, \"value\":1}]" },
        { "absent curve", () => PFJson.AnimationCurveToJSON(null), "" },
    };

    /// <summary>
    /// The first argument is not used by the test; it only labels the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writers))]
    public void Writers_give_the_exact_text(string _, Func<string> write, string expected) => Assert.Equal(expected, write());

    [Fact]
    public void Writers_ignore_the_device_language()
    {
        // Restored in the finally block, since a failed assertion would otherwise leave German
        // formatting in force for whatever runs next in this context.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals, so culture-bound writing would give 1,5 and split
            // one number into two list items.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("[1.5, 1E-05, 1234567.9]", PFJson.FloatListToJSON(new[] { 1.5f, 0.00001f, 1234567.9f }));
            // Reading with the German culture would take the dot as a group separator and turn 1.5
            // into 15. The quoted item shows that a number inside a string is accepted as well.
            Assert.Equal(new List<float> { 1.5f, 1234567.9f }, PFJson.FloatListFromJSON(Parse("[1.5, \"1234567.9\"]")));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Every_value_form_reads_back_what_was_written()
    {
        var v2 = new Vector2(1234567.9f, -0.00001f);
        var v3 = new Vector3(1f, float.NaN, -3.5f);
        var v4 = new Vector4(1f, 2f, float.PositiveInfinity, float.NegativeInfinity);
        var rect = new Rect(-1f, 2f, 3f, 4.75f);
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var bounds = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var matrix = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(1f, 2f, 0.5f));

        Assert.Equal(v2, PFJson.Vector2FromJSON(Parse(PFJson.Vector2ToJSON(v2))));
        var v3b = PFJson.Vector3FromJSON(Parse(PFJson.Vector3ToJSON(v3)));
        // NaN is unequal to itself under ==, so the vector is checked by component and y goes
        // through IsNaN.
        Assert.Equal((1f, -3.5f), (v3b.x, v3b.z));
        Assert.True(float.IsNaN(v3b.y));
        Assert.Equal(v4, PFJson.Vector4FromJSON(Parse(PFJson.Vector4ToJSON(v4))));
        Assert.Equal(rect, PFJson.RectFromJSON(Parse(PFJson.RectToJSON(rect))));
        Assert.True(colour.Equals(PFJson.ColorFromJSON(Parse(PFJson.ColorToJSON(colour)))));
        var b = PFJson.BoundsFromJSON(Parse(PFJson.BoundsToJSON(bounds)));
        // The text carries the full size while extents are half of it: size 2 must come back as
        // extent 1, neither doubled nor halved again.
        Assert.Equal((new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f)), (b.center, b.extents));
        // Rotation with unequal scale makes the matrix asymmetric, so swapping rows and columns on
        // either side would fail here.
        Assert.True(matrix.Equals(PFJson.Matrix4x4FromJSON(Parse(PFJson.Matrix4x4ToJSON(matrix)))));
        // The fourth text would end its own string and begin a guid key if its quotes were written
        // bare; the last one covers control characters with short escapes and without.
        var texts = new List<string> { "", "quote \" in", "back\\slash", "\", \"guid\":\"x", "ünï\r\n", "\u0000\u001f\b\f\t" };
        Assert.Equal(texts, PFJson.StringListFromJSON(Parse(PFJson.StringListToJSON(texts))));
        // The escapes are standard JSON: a strict reader sees the same texts.
        Assert.Equal(texts, System.Text.Json.JsonSerializer.Deserialize<List<string>>(PFJson.StringListToJSON(texts)));
        var floats = new List<float> { 1f, 2.5f, -0f, float.NaN, 1234567.9f };
        var floatsBack = PFJson.FloatListFromJSON(Parse(PFJson.FloatListToJSON(floats)))!;
        // Compared as bits so that -0 cannot pass for 0. The NaN here is the float.NaN constant,
        // so its pattern is expected to return unchanged, unlike the random ones above.
        Assert.Equal(floats.Select(BitConverter.SingleToInt32Bits), floatsBack.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Curve_points_and_keyframed_curves_read_back()
    {
        // The second point has handles that do not mirror each other, so a reader that derived one
        // from the other would fail. The third sets angle, Guid and an expression only to show
        // that they are dropped.
        var points = new List<CurveControlPoint2D>
        {
            new(new Vector2(1f, 2f)),
            new(new Vector2(3f, 4f), new Vector2(2f, 5f), new Vector2(4.5f, 3f)) { curvePointType = CurvePointType.BezierBroken },
            new(5f, 6f) { curvePointType = CurvePointType.Smooth, angle = 30f, Guid = "g", xExpression = "x" },
        };
        var back = PFJson.CurveFromJSON(Parse(PFJson.CurveToJson(points)));
        Assert.Equal(points.Select(p => (p.curvePointType, p.position, p.localHandleA, p.localHandleB)),
            back.Select(p => (p.curvePointType, p.position, p.localHandleA, p.localHandleB)));
        // Only type, position and handles travel.
        Assert.Equal((0f, null, null), (back[2].angle, back[2].Guid, back[2].xExpression));

        // The in and out tangents of each key differ, so a swap of the two would be noticed.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 2f, 0.5f, 0f));
        var curveBack = PFJson.AnimationCurveFromJSON(Parse(PFJson.AnimationCurveToJSON(curve)));
        Assert.Equal(curve.keys, curveBack.keys);
    }

    [Fact]
    public void Readers_fill_what_is_missing_with_zero_and_keep_default_handles()
    {
        Assert.Equal(new Vector3(4f, 0f, 0f), PFJson.Vector3FromJSON(Parse("[4]")));
        Assert.Equal(new Vector2(0f, 0f), PFJson.Vector2FromJSON(Parse("\"text\"")));
        // Each component stands alone: the quoted 1 is read, the word x becomes 0 and the absent
        // fourth becomes 0. Float lists behave differently and fail as a whole.
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), PFJson.Vector4FromJSON(Parse("[\"1\", 2, \"x\"]")));
        Assert.Equal(new Bounds(new Vector3(1f, 0f, 0f), Vector3.zero), PFJson.BoundsFromJSON(Parse("{\"center\":[1]}")));

        // The type may be a quoted number. The unreadable first handle falls to zero without
        // affecting the second, and the unified type does not mirror one handle onto the other.
        var p = PFJson.CurvePointFromJSON(Parse("{\"curvePointType\":\"2\", \"position\":[1,2], \"localHandleA\":\"oops\", \"localHandleB\":[3,4]}"));
        Assert.Equal((CurvePointType.BezierUnified, new Vector2(1f, 2f), Vector2.zero, new Vector2(3f, 4f)),
            (p.curvePointType, p.position, p.localHandleA, p.localHandleB));

        var k = PFJson.KeyframeFromJSON(Parse("{\"time\":2}"));
        Assert.Equal(new Keyframe(2f, 0f, 0f, 0f), k);
        // An absent node gives a curve with no keys, not null.
        Assert.Equal(0, PFJson.AnimationCurveFromJSON(PFJsonNode.None).length);
    }

    [Fact]
    public void A_list_of_numbers_with_a_word_in_it_fails_whole_with_a_log_line()
    {
        // Opened before the read, since it has to be listening when the log line is written.
        using var log = new LogCapture();
        // Null for the whole list keeps callers from getting [1, 3], where the later items would
        // have shifted position.
        Assert.Null(PFJson.FloatListFromJSON(Parse("[1, two, 3]")));
        Assert.True(log.Contains("\"two\", which is not a number"));
        Assert.Null(PFJson.FloatListFromJSON(Parse("[1, [2]]")));
        // An absent list is empty, which callers can tell apart from null, the sign of a failed
        // read.
        Assert.Equal(new List<float>(), PFJson.FloatListFromJSON(PFJsonNode.None));
    }

    [Fact]
    public void An_unknown_curve_point_type_reads_as_a_plain_point()
    {
        using var log = new LogCapture();
        // No curve point type has the value 9, so the reader falls back to Point and logs the key
        // with the rejected value instead of throwing.
        var p = PFJson.CurvePointFromJSON(Parse("{\"curvePointType\":9, \"position\":[1,1]}"));
        Assert.Equal(CurvePointType.Point, p.curvePointType);
        Assert.True(log.Contains("\"curvePointType\" holds 9"));
    }
}
