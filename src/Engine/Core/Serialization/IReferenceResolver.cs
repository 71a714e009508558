namespace Engine;

/// <summary>
/// Turns the reference forms of stored files into objects: {"ref": id-or-path},
/// {"asset": resources path} and {"template": name}. Each returns null with the reason when it can't.
/// </summary>
public interface IReferenceResolver
{
    object? ResolveRef(string key, Type fieldType, out string? error);
    object? ResolveAsset(string path, Type fieldType, out string? error);
    object? ResolveTemplate(string name, Type fieldType, out string? error);
}

/// <summary>Assets through <see cref="Resources"/>; no objects or templates to refer to.</summary>
public class AssetOnlyResolver : IReferenceResolver
{
    public static readonly AssetOnlyResolver Instance = new();

    public virtual object? ResolveRef(string key, Type fieldType, out string? error)
    {
        error = $"no object '{key}' to refer to here";
        return null;
    }

    public virtual object? ResolveAsset(string path, Type fieldType, out string? error) => Resources.TryLoad(path, fieldType, out error);

    public virtual object? ResolveTemplate(string name, Type fieldType, out string? error)
    {
        error = $"templates can't be used here (template '{name}')";
        return null;
    }
}
