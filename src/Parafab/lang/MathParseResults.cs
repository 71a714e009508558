namespace PF.Lang;

/// <summary>What an evaluation with results gives: the names the expression used, in text order, and its value.</summary>
public struct MathParseResults
{
    public List<string> symbolsFound;
    public float result;

    public MathParseResults(List<string> symbolsFound, float result)
    {
        this.symbolsFound = symbolsFound;
        this.result = result;
    }
}
