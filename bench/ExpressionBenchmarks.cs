using BenchmarkDotNet.Attributes;
using NCalc;
using PF.Lang;
using PF.Model;
using PF.Graph;

namespace Bench;

/// <summary>
/// Typical parameter expressions evaluated as the model does (<see cref="ExpressionBinding.parseMath_ValueOnly"/>,
/// names bound through the object's context on every call), against NCalc and DynamicExpresso,
/// both with their expressions already parsed and with a parse on every call. The baseline is
/// NCalc evaluating parsed expressions with the same variables set; the model's path is last.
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

    private NCalc.Expression[] m_NCalcParsed = [];
    private DynamicExpresso.Lambda[] m_DynamicParsed = [];

    [Benchmark(Baseline = true)]
    public double NCalc_Parsed()
    {
        double sum = 0;
        foreach (var e in m_NCalcParsed)
        {
            foreach (var kv in Values) e.Parameters[kv.Key] = kv.Value;
            sum += Convert.ToDouble(e.Evaluate());
        }
        return sum;
    }

    [Benchmark]
    public double DynamicExpresso_Parsed()
    {
        double sum = 0;
        foreach (var l in m_DynamicParsed) sum += Convert.ToDouble(l.Invoke(m_DynamicParameters));
        return sum;
    }

    /// <summary>Our parser on every call, binding as the model does: what the model paid before texts were kept.</summary>
    [Benchmark]
    public double Parafab_ParseEachCall()
    {
        double sum = 0;
        foreach (var c in Cases)
        {
            var e = m_Parser.EvaluateExpression(c.Ours);
            ExpressionBinding.setExpressionParameters(m_Context, e);
            sum += e.Value;
        }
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

    /// <summary>The model's own path: the text's kept parse, its names bound afresh.</summary>
    [Benchmark]
    public double Parafab_ModelPath()
    {
        double sum = 0;
        foreach (var c in Cases) sum += ExpressionBinding.parseMath_ValueOnly(m_Parser, m_Context, c.Ours);
        return sum;
    }

    /// <summary>Parses the peers' expressions once and checks that all compute the same values before timing them.</summary>
    [GlobalSetup]
    public void CheckAgreement()
    {
        m_NCalcParsed = Cases.Select(c => new NCalc.Expression(c.NCalc)).ToArray();
        m_DynamicParsed = Cases.Select(c => m_Interpreter.Parse(c.Dynamic, m_DynamicParameters)).ToArray();
        double[] all = [Parafab_ModelPath(), Parafab_ParseEachCall(), NCalc_Parsed(), NCalc_ParseEachCall(),
            DynamicExpresso_Parsed(), DynamicExpresso_ParseEachCall()];
        if (all.Any(v => Math.Abs(v - all[0]) > 1e-9))
            throw new InvalidOperationException("Evaluators disagree: " + string.Join(" ", all));
    }
}
