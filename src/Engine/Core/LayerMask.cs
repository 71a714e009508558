namespace Engine;

/// <summary>
/// A set of layers as a bit mask, and the table of the 32 layer names. The table starts with the
/// built-in names; the game names free slots (for example "Player", "Ground") at start.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly WorldLocal<string[]> s_state = new(NewNames);
    private static string[] s_names => s_state.Get();

    private static string[] NewNames()
    {
        var names = new string[32];
        FillBuiltIn(names);
        return names;
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer number for a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (s_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer number, or "" when it has none or is out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer slot (the built-in ones too, if asked). An empty name frees the slot.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) { Log.Error($"Layer {layer} is out of range 0..31"); return; }
        s_names[layer] = name ?? "";
    }

    /// <summary>The layer with this name, naming the first free user slot (8..31) for it when none has it.</summary>
    public static int EnsureLayer(string name)
    {
        int l = NameToLayer(name);
        if (l >= 0) return l;
        for (int i = 8; i < 32; i++)
        {
            if (s_names[i].Length != 0) continue;
            s_names[i] = name;
            return i;
        }
        Log.Error($"No free layer for '{name}'");
        return 0;
    }

    /// <summary>Restores the built-in table (used between tests).</summary>
    public static void ResetNames() => FillBuiltIn(s_names);

    private static void FillBuiltIn(string[] names)
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask({value})";
}
