/*
 * Exports a valid part as text, mutates that text and feeds every variant to the matching reader.
 * A reader may return null or a part, and a part that was read must also export again. There are
 * no assertions: an exception escaping the loop is what fails the test.
 */
using Engine;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Mutated export texts of the model parts: each reader gives a part or none with a log line, never an exception.</summary>
[Collection("Precision")]
public class TextFormFuzzTests
{
    private static string ParameterText()
    {
        var p = new PFParameter(DataType.Float, ParameterType.Input, "Width") { val = 2.5f };
        p.expressions = ["Width=Height*2"];
        return p.asJSON();
    }

    /// <summary>
    /// "tree" runs the plain JSON parser over the parameter text, without building a part.
    /// </summary>
    public static TheoryData<string> Readers => new() { "parameter", "handle", "relation", "shape", "tree" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void NoMutatedTextEscapesItsReader(string reader)
    {
        using var log = new LogCapture();
        // This switch is static, so the finally block has to restore it for later tests even when
        // a mutation throws.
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
            // The number is fixed for each reader and differs between them, as the names differ in
            // length: "parameter" gives 9 × 7919 = 71271.
            foreach (var text in Engine.Tests.TextMutations.Of(seed, reader.Length * 7919, 3000, "\"guid\""))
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
