namespace Engine;

/// <summary>Adding a component with this attribute first adds the named component types when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public readonly Type?[] types;
    public RequireComponent(Type type) { types = new Type?[] { type }; }
    public RequireComponent(Type type, Type type2) { types = new Type?[] { type, type2 }; }
    public RequireComponent(Type type, Type type2, Type type3) { types = new Type?[] { type, type2, type3 }; }
}
