/*
 * Tests PFJsonReader, which turns the loose JSON of the writers into a tree of PFJsonNode, or
 * returns null and logs what went wrong and where. Lookups that find nothing give the shared node
 * PFJsonNode.None, so readers can chain keys and positions without null checks. Conversion to
 * flag, number or text happens when a node is asked for it, so a node accepts quoted and bare
 * values alike. The last test damages valid texts at random and passes each surviving tree to the
 * form readers, which must cope with any shape of tree.
 */
using Engine;
using PF.Graph;

namespace Parafab.Tests.Graph;

public class PFJsonReaderTests
{
    [Fact]
    public void Reads_the_loose_forms_the_writers_produce()
    {
        // One text combines the departures from strict JSON: a capitalised flag, a key with no
        // value, a quoted number, an unquoted key and word, and stray commas. Empty places in a
        // list are dropped, so [1,,2,] has two elements.
        var n = PFJsonReader.Parse("{\"a\":True, \"curve\":, \"n\":\"2.5\", \"m\":-3, k : word, \"list\":[1,,2,], \"o\":{}}")!;
        Assert.NotNull(n);
        Assert.True(n["a"].AsBool);
        Assert.False(n["a"].IsQuoted);
        Assert.False(n.HasKey("curve")); // an empty value is skipped: the key reads as absent
        Assert.Equal((2.5f, -3), (n["n"].AsFloat, n["m"].AsInt));
        Assert.Equal("word", n["k"].Value);
        Assert.Equal(new[] { "1", "2" }, n["list"].Elements.Select(e => e.Value));
        Assert.True(n["o"].IsObject);
        Assert.Equal(new[] { "a", "n", "m", "k", "list", "o" }, n.Keys);
    }

    [Fact]
    public void Absent_keys_and_positions_read_as_empty()
    {
        var n = PFJsonReader.Parse("{\"a\":[1]}")!;
        // In turn: an unknown key, a position past the end, a negative position, a key asked of an
        // array, a position asked of a number, and None itself.
        foreach (var none in new[] { n["zz"], n["a"][5], n["a"][-1], n["a"]["x"], n["a"][0][0], PFJsonNode.None })
        {
            Assert.False(none.IsPresent);
            Assert.Same(PFJsonNode.None, none);
            Assert.Equal(("", 0f, 0, false, 0), (none.Value, none.AsFloat, none.AsInt, none.AsBool, none.Elements.Count));
            Assert.Null(none.TextOrNone);
        }
        // Objects and arrays have no text of their own.
        Assert.Equal("", n["a"].Value);
        // An object can also be indexed by position, in the order its members were read.
        Assert.Equal(n["a"], n[0]);
    }

    /// <summary>
    /// Only the word false and empty text count as false. Any other text is true, so 0 reads as
    /// true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("\"True\"", true)]
    [InlineData("False", false)]
    [InlineData("\"fAlSe\"", false)]
    [InlineData("\"\"", false)]
    [InlineData("0", true)]
    [InlineData("yes", true)]
    public void Flags_read_true_false_in_any_case_else_whether_text_is_there(string value, bool expected) =>
        Assert.Equal(expected, PFJsonReader.Parse("[" + value + "]")![0].AsBool);

    /// <summary>
    /// AsInt cuts off the fraction, so -7.9 gives -7, and gives 0 for a value that int cannot hold,
    /// such as 99999999999. AsFloat lets 1e40 overflow to infinity. A comma is not taken as a
    /// decimal point, whatever the culture, so "1,5" gives 0.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("\"12\"", 12, 12f)]
    [InlineData("-7.9", -7, -7.9f)]
    [InlineData("1E+03", 1000, 1000f)]
    [InlineData("NaN", 0, float.NaN)]
    [InlineData("-Infinity", 0, float.NegativeInfinity)]
    [InlineData("1e40", 0, float.PositiveInfinity)]
    [InlineData("\"1,5\"", 0, 0f)]
    [InlineData("abc", 0, 0f)]
    [InlineData("99999999999", 0, 99999999999f)]
    public void Numbers_read_quoted_or_bare_and_non_numbers_as_zero(string value, int asInt, float asFloat)
    {
        var n = PFJsonReader.Parse("[" + value + "]")![0];
        Assert.Equal(asInt, n.AsInt);
        Assert.Equal(asFloat, n.AsFloat);
    }

    /// <summary>
    /// An unknown escape loses its backslash and keeps the character, so \q gives q. A lone text is
    /// accepted as the whole document.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\"", "a\"b")]
    [InlineData("\"a\\\\b\"", "a\\b")]
    [InlineData("\"\\n\\t\\r\\b\\f\\/\"", "\n\t\r\b\f/")]
    [InlineData("\"\\u00e9\\u0041\"", "éA")]
    [InlineData("\"\\q\"", "q")]
    [InlineData("\"ünï\"", "ünï")]
    public void Texts_are_unescaped(string json, string text) => Assert.Equal(text, PFJsonReader.Parse(json)!.Value);

    [Theory]
    [InlineData("", "no value")]
    [InlineData("   ", "no value")]
    [InlineData("{\"a\":1", "object not closed")]
    [InlineData("[1, 2", "array not closed")]
    [InlineData("{\"a\" 1}", "missing ':' after key \"a\"")]
    [InlineData("{\"a\":1 \"b\":2}", "missing ',' or '}' after key \"a\"")]
    [InlineData("[1 2]", "missing ',' or ']' in an array")]
    [InlineData("\"open", "text not closed")]
    [InlineData("[\"\\u12\"]", "bad \\u escape")]
    [InlineData("[1]]", "unexpected text after the value")]
    [InlineData("{:1}", "unexpected ':' where a key should be")]
    [InlineData("[1:2]", "missing ',' or ']'")]
    [InlineData("]", "unexpected ']'")]
    public void Malformed_text_gives_none_and_says_what_and_where(string json, string message)
    {
        using var log = new LogCapture();
        Assert.Null(PFJsonReader.Parse(json));
        // Exactly one line is expected: reading stops at the first fault instead of reporting
        // faults that follow from it.
        var line = Assert.Single(log.Lines);
        Assert.Contains("JSON: " + message, line);
        Assert.Contains("at character", line);
    }

    [Fact]
    public void The_log_line_shows_where_reading_stopped()
    {
        using var log = new LogCapture();
        Assert.Null(PFJsonReader.Parse("{\"a\":[1, 2} trailing"));
        // Characters are counted from zero: the brace that closes too early is at index 10, and
        // the excerpt starts there.
        Assert.Equal("JSON: missing ',' or ']' in an array at character 10 near \"} trailing\"", Assert.Single(log.Lines));
    }

    [Fact]
    public void Deep_nesting_is_refused_rather_than_overflowing_the_stack()
    {
        using var log = new LogCapture();
        // A stack overflow cannot be caught in .NET and would end the process, so depth has to be
        // limited while reading. 100,000 levels exceed the limit of 256, and 200 stay within it.
        Assert.Null(PFJsonReader.Parse(new string('[', 100_000) + new string(']', 100_000)));
        Assert.True(log.Contains("nesting deeper than 256"));
        var ok = new string('[', 200) + "1" + new string(']', 200);
        Assert.NotNull(PFJsonReader.Parse(ok));
    }

    [Fact]
    public void A_repeated_key_cannot_override_the_member_read_first()
    {
        // The first "guid" is kept and the later one is ignored.
        var n = PFJsonReader.Parse("{\"guid\":\"real\", \"name\":\"x\", \"guid\":\"injected\"}")!;
        Assert.Equal("real", n["guid"].Value);
    }

    /// <summary>Valid forms cut, spliced and salted with JSON punctuation must read as a tree or as none, never throw.</summary>
    [Fact]
    public void Mutated_forms_give_a_tree_or_none_never_an_exception()
    {
        // The seed holds quotes, a backslash, NaN and a curve, so that cuts can fall inside
        // escapes and nested lists.
        var p = new PFParameter("quote \" name", 1234567.9f, -1f, 5f)
        {
            floats = new List<float> { 1f, float.NaN }, expressions = new List<string> { "a=\\b" }, dependsOnKey = "_k",
            animationCurve = new AnimationCurve(new Keyframe(0f, 1f)),
        };
        var seeds = new[]
        {
            p.asJSON(),
            new PFParameter().asJSON(),
            PFJson.CurveToJson(new[] { new PF.Geometry.CurveControlPoint2D(1f, 2f) }),
            PFJson.BoundsToJSON(new Bounds(Vector3.one, Vector3.one)),
            new PFRelation { pA_guid = "a", expression_AB = "x\"y" }.asJSON(),
            new PFHandle("h") { expressions = new List<string> { "X=han_x" } }.asJSON(),
        };
        const string salt = "{}[],:\"\\ \nTtu0-.eE";
        // A fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var rng = new Random(2101);
        using var log = new LogCapture();
        int trees = 0;
        for (int iter = 0; iter < 4000; iter++)
        {
            var s = seeds[rng.Next(seeds.Length)];
            // Applies one to eight changes in a row, each to the result of the one before.
            for (int ops = rng.Next(1, 9); ops > 0; ops--)
            {
                // The position may equal the length, meaning the end of the text, and this also
                // works once the text has been cut to nothing. The removing cases below therefore
                // limit their count or check for the end.
                int at = rng.Next(s.Length + 1);
                char c = salt[rng.Next(salt.Length)];
                s = rng.Next(7) switch
                {
                    0 => s.Substring(0, at),                                             // cut short
                    1 => s.Remove(at, Math.Min(rng.Next(1, 9), s.Length - at)),          // drop a run
                    2 => s.Insert(at, c.ToString()),                                     // add punctuation
                    3 => at == s.Length ? s : s.Remove(at, 1).Insert(at, c.ToString()),  // replace a character
                    4 => s.Insert(at, s.Substring(0, Math.Min(at, 12))),                 // splice in a piece of itself
                    5 => s.Insert(at, new string('[', rng.Next(1, 17))),                 // open brackets
                    _ => s.Substring(at) + s.Substring(0, at),                           // rotate
                };
            }
            var node = PFJsonReader.Parse(s);
            // Null means the text was refused, which is an allowed outcome; only texts that gave a
            // tree go on to the readers.
            if (node == null) continue;
            trees++;
            // Whatever tree comes out, every reader takes it without failing.
            _ = PFParameter.fromJSON(node);
            _ = PFShape.fromJSON(null, node);
            _ = PFRelation.fromJSON(node);
            _ = PFHandle.fromJSON(node);
            _ = SerializableParameter.fromJSON(node);
            _ = PFJson.CurveFromJSON(node);
            _ = PFJson.AnimationCurveFromJSON(node);
            _ = PFJson.FloatListFromJSON(node);
            _ = PFJson.Matrix4x4FromJSON(node);
            _ = PFJson.BoundsFromJSON(node);
        }
        // Both outcomes occur, so the mutations neither always break nor never break the text.
        Assert.InRange(trees, 1, 3999);
        // The reader's last-resort catch was never needed: every failure was a reported malformation.
        Assert.False(log.Contains("unreadable text ("));
    }
}
