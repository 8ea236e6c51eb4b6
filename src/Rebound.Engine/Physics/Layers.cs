namespace Rebound.Engine.Physics;

/// <summary>
/// The 32 collision layers by name, and the bit masks built from them. Layers 0 "Default",
/// 2 "Ignore Raycast" and 5 "UI" are built in; the game registers its own ("Block", "Bound", "Ground", ...)
/// once at start-up. Registration takes a lock; lookups do not, since names change only at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast": the mask queries use when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The first layer <see cref="Register(string)"/> hands out, leaving the low layers to the engine.</summary>
    public const int FirstUserLayer = 8;

    private static readonly string[] names = CreateBuiltIns();
    private static readonly object gate = new();

    private static string[] CreateBuiltIns()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[UI] = "UI";
        return n;
    }

    /// <summary>Names <paramref name="layer"/>; a layer that already has another name is renamed.</summary>
    public static void Register(string name, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        lock (gate)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}.");
            names[layer] = name;
        }
    }

    /// <summary>
    /// Returns the layer called <paramref name="name"/>, naming the first unnamed user layer (8..31) after it
    /// if there is none yet.
    /// </summary>
    public static int Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            int existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (int i = FirstUserLayer; i < Count; i++)
                if (names[i].Length == 0) { names[i] = name; return i; }
            throw new InvalidOperationException("All 32 layers are named.");
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when <paramref name="layer"/> is selected by <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
