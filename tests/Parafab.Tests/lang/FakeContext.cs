/*
 * Answers the lookups of IExpressionContext from dictionaries that a test fills, so the test
 * decides which source knows a name. A lookup reports whether the name was found separately from
 * its value: a Bool parameter is found with value 0, which keeps the binding from trying the next
 * source. Each GUID asked for is recorded, found or not.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>Stands in for a parametric object: its parameters, its model's GUID index and detail level, its script variables.</summary>
internal sealed class FakeContext : IExpressionContext
{
    public enum Kind { Float, Int, Bool }

    public readonly record struct Param(Kind Kind, double Value);

    public Dictionary<string, Param> Own { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Param> ModelByGuid { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Values are float as in a script, so a fraction such as 0.1 comes back with float rounding.
    /// Null means that there are no variables.
    /// </summary>
    public Dictionary<string, float>? Vars { get; set; }
    public double DetailLevel { get; set; } = 1;
    public List<string> GuidLookups { get; } = new();

    private static double ValueOf(Param p) => p.Kind is Kind.Float or Kind.Int ? p.Value : 0;

    public bool TryGetParameterValue(string name, out double value)
    {
        bool found = Own.TryGetValue(name, out var p);
        value = found ? ValueOf(p) : 0;
        return found;
    }

    public bool TryGetParameterValueByGUID(string guid, out double value)
    {
        GuidLookups.Add(guid);
        bool found = ModelByGuid.TryGetValue(guid, out var p);
        value = found ? ValueOf(p) : 0;
        return found;
    }

    public bool TryGetVariable(string name, out double value)
    {
        value = 0;
        if (Vars == null || !Vars.TryGetValue(name, out float v)) return false;
        value = v;
        return true;
    }
}
