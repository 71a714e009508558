namespace Game;

/// <summary>
/// Editor hint of the publisher layer: hide the marked field while the named boolean field equals
/// the given value. Nothing reads it at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class BlBoolHideAttribute : Attribute
{
    public string ConditionalSourceField = "";
    public bool HideWhenEqualToValue;

    public BlBoolHideAttribute(string conditionalSourceField, bool hideWhenEqualToValue)
    {
        ConditionalSourceField = conditionalSourceField ?? "";
        HideWhenEqualToValue = hideWhenEqualToValue;
    }
}
