namespace PF.Lang;

/// <summary>
/// What name binding needs of the parametric object an expression is evaluated on. The object
/// implements it over its own parameters, its model and its script variables.
/// </summary>
public interface IExpressionContext
{
    /// <summary>
    /// The object's own parameter of exactly that name. True when there is one: an Int parameter
    /// gives its integer value, a Float its float value, any other data type 0.
    /// </summary>
    bool TryGetParameterValue(string name, out double value);

    /// <summary>
    /// The model's parameter of that hyphenated GUID, valued as above. False when the object has no
    /// model or the model does not hold it.
    /// </summary>
    bool TryGetParameterValueByGUID(string guid, out double value);

    /// <summary>The model's detail level (its segment reduction factor).</summary>
    double DetailLevel { get; }

    /// <summary>The script variable of exactly that name; false when absent or there are no variables yet.</summary>
    bool TryGetVariable(string name, out double value);
}
