namespace Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Builds a named template under a parent (null: a root of the active scene), keeping the
    /// template's local placement, and returns its root awake. The scene-file reader installs it.
    /// </summary>
    public static Func<string, Transform?, GameObject?>? TemplateInstantiator
    {
        get => s_templateInstantiator.Value;
        set => s_templateInstantiator.Value = value;
    }

    private static readonly WorldLocal<Func<string, Transform?, GameObject?>> s_templateInstantiator = new();

    /// <summary>Builds the named template; logs and returns null when there is none.</summary>
    public static GameObject? InstantiateTemplate(string templateName, Transform? parent = null)
    {
        GameObject? built = null;
        try { built = TemplateInstantiator?.Invoke(templateName, parent); }
        catch (Exception e) { Log.Error($"Building template '{templateName}' failed: {e}"); }
        if (built == null) Log.Error($"Template '{templateName}' couldn't be instantiated");
        return built;
    }
}
