namespace Engine;

/// <summary>
/// Marks a non-public field as part of a component's stored state: it is copied by Instantiate and
/// read from scene files like a public field. Built-in components keep their state in such fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute { }

/// <summary>Keeps a public field out of a component's stored state (not copied, not read from files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute { }
