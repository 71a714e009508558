namespace Game;

/// <summary>Editor hint of the publisher layer: show the marked field read-only. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BlReadOnlyAttribute : Attribute { }
