using BenchmarkDotNet.Attributes;
using NCalc;
using PF.Lang;
using PF.Model;
using PF.Graph;

namespace Bench;

/// <summary>
/// Typical parameter expressions, parsed and evaluated on every call as the modelling engine does
/// (no parsed form is kept), against NCalc and DynamicExpresso doing the same.
/// Run: dotnet run -c Release --project bench -- --filter '*ExpressionBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class ExpressionBenchmarks
{
    // The same expressions in each evaluator's own syntax (our degree sine has no peer, so none is used).
    private static readonly (string Ours, string NCalc, string Dynamic)[] Cases =
    [
        ("Trans_X+han_x", "Trans_X+han_x", "Trans_X+han_x"),
        ("Width*DetailLevel/2", "Width*DetailLevel/2", "Width*DetailLevel/2"),
        ("(Width-2*Thickness)*0.5", "(Width-2*Thickness)*0.5", "(Width-2*Thickness)*0.5"),
        ("max(Width, Height)*2+1", "Max(Width, Height)*2+1", "Math.Max(Width, Height)*2+1"),
        ("sqrt(Width*Width+Height*Height)", "Sqrt(Width*Width+Height*Height)", "Math.Sqrt(Width*Width+Height*Height)"),
        ("Count*Bay+Offset-1", "Count*Bay+Offset-1", "Count*Bay+Offset-1"),
    ];

    private static readonly Dictionary<string, double> Values = new()
    {
        ["Trans_X"] = 1.5, ["han_x"] = 0.25, ["Width"] = 4, ["Height"] = 3, ["Thickness"] = 0.2,
        ["DetailLevel"] = 1, ["Count"] = 5, ["Bay"] = 2.5, ["Offset"] = 0.75,
    };

    private sealed class Context : IExpressionContext
    {
        public double DetailLevel => 1;
        public bool TryGetParameterValue(string name, out double value) =>
            Values.TryGetValue(name, out value) && name != "DetailLevel";
        public bool TryGetParameterValueByGUID(string guid, out double value) { value = 0; return false; }
        public bool TryGetVariable(string name, out double value) { value = 0; return false; }
    }

    private readonly Context m_Context = new();
    private readonly PFParser m_Parser = Parafab.GetMathParser();
    private readonly DynamicExpresso.Interpreter m_Interpreter = new();
    private readonly DynamicExpresso.Parameter[] m_DynamicParameters =
        Values.Select(kv => new DynamicExpresso.Parameter(kv.Key, kv.Value)).ToArray();

    [Benchmark(Baseline = true)]
    public double Parafab_ParseAndBind()
    {
        double sum = 0;
        foreach (var c in Cases) sum += ExpressionBinding.parseMath_ValueOnly(m_Parser, m_Context, c.Ours);
        return sum;
    }

    [Benchmark]
    public double NCalc_ParseEachCall()
    {
        double sum = 0;
        foreach (var c in Cases)
        {
            var e = new NCalc.Expression(c.NCalc, ExpressionOptions.NoCache);
            foreach (var kv in Values) e.Parameters[kv.Key] = kv.Value;
            sum += Convert.ToDouble(e.Evaluate());
        }
        return sum;
    }

    [Benchmark]
    public double DynamicExpresso_ParseEachCall()
    {
        double sum = 0;
        foreach (var c in Cases) sum += Convert.ToDouble(m_Interpreter.Eval(c.Dynamic, m_DynamicParameters));
        return sum;
    }

    /// <summary>Checks that the three compute the same values before timing them.</summary>
    [GlobalSetup]
    public void CheckAgreement()
    {
        double a = Parafab_ParseAndBind(), b = NCalc_ParseEachCall(), c = DynamicExpresso_ParseEachCall();
        if (Math.Abs(a - b) > 1e-9 || Math.Abs(a - c) > 1e-9)
            throw new InvalidOperationException($"Evaluators disagree: {a} {b} {c}");
    }
}
