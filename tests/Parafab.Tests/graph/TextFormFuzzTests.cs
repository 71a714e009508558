using System.Text;
using Engine;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Mutated export texts of the model parts: each reader gives a part or none with a log line, never an exception.</summary>
[Collection("Precision")]
public class TextFormFuzzTests
{
    private static readonly string[] Pieces =
        ["\uD800", "\\ud800", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "NaN", "-Infinity", "1e999", "True", "[[[[[[[[", "\\", "\"guid\""];

    /// <summary>Count texts, each the seed with a few edits: cuts, inserted pieces, replaced characters.</summary>
    internal static IEnumerable<string> Mutations(string seed, int randomSeed, int count)
    {
        var random = new Random(randomSeed);
        for (int i = 0; i < count; i++)
        {
            var text = new StringBuilder(seed);
            int edits = random.Next(1, 6);
            for (int k = 0; k < edits && text.Length > 0; k++)
            {
                int at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0: text.Remove(at, System.Math.Min(random.Next(1, 8), text.Length - at)); break;
                    case 1: text.Insert(at, Pieces[random.Next(Pieces.Length)]); break;
                    default: text[at] = (char)random.Next(0, 0xFFFF); break;
                }
            }
            yield return text.ToString();
        }
    }

    private static string ParameterText()
    {
        var p = new PFParameter(DataType.Float, ParameterType.Input, "Width") { val = 2.5f };
        p.expressions = ["Width=Height*2"];
        return p.asJSON();
    }

    public static TheoryData<string> Readers => new() { "parameter", "handle", "relation", "shape", "tree" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void NoMutatedTextEscapesItsReader(string reader)
    {
        using var log = new LogCapture();
        Log.WriteToConsole = false;
        try
        {
            var po = GraphBuilder.Node("A");
            string seed = reader switch
            {
                "handle" => new PFHandle("H").asJSON(),
                "relation" => new PFRelation().asJSON(),
                "shape" => new PFShape(po, "S").asJSON(),
                _ => ParameterText(),
            };
            foreach (var text in Mutations(seed, reader.Length * 7919, 3000))
            {
                switch (reader)
                {
                    case "parameter": _ = PFParameter.fromJSON(text)?.asJSON(); break;
                    case "handle": _ = PFHandle.fromJSON(text)?.asJSON(); break;
                    case "relation": _ = PFRelation.fromJSON(text)?.asJSON(); break;
                    case "shape": _ = PFShape.fromJSON(po, text)?.asJSON(); break;
                    default: _ = PFJsonReader.Parse(text); break;
                }
            }
        }
        finally { Log.WriteToConsole = true; }
    }
}
