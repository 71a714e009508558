namespace PF.Lang;

/// <summary>
/// What differs between the model's interpreter and the older copy kept in <see cref="PFScriptParser"/>:
/// the older one has no "newp", and its "closed" needs its word.
/// </summary>
internal sealed record ScriptDialect(bool HasNewp, bool ClosedNeedsWord)
{
    public static readonly ScriptDialect Current = new(HasNewp: true, ClosedNeedsWord: false);
    public static readonly ScriptDialect Old = new(HasNewp: false, ClosedNeedsWord: true);
}
