namespace Ironclash.Platform.Physics;

/// <summary>
/// Names of the 32 object layers (<see cref="GameObject.Layer"/> is the index). The built-in names are
/// fixed; a game names its own layers from index 8 (<see cref="Define"/>). A mask has bit <c>1 &lt;&lt; layer</c> set for every
/// layer it takes in.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    /// <summary>The first layer a game may name.</summary>
    public const int FirstGameLayer = 8;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;
    /// <summary>Every layer but "Ignore Raycast": what queries see when no mask is given.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) { if (Names[i] == name) { return i; } }
        return -1;
    }

    /// <summary>Name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    /// <summary>
    /// Names a free layer (index 8 and up). Naming a layer that already has that name does nothing. The table is
    /// the process's, so engines on other threads (tests, a scratch engine) may name the same layers at once.
    /// </summary>
    public static void Define(int layer, string name)
    {
        if (layer is < FirstGameLayer or >= Count) { throw new ArgumentOutOfRangeException(nameof(layer), "game layers are 8..31"); }
        lock (Names)
        {
            if (Names[layer] == name) { return; }
            if (Names[layer] is not null) { throw new InvalidOperationException($"layer {layer} is already '{Names[layer]}'"); }
            if (NameToLayer(name) >= 0) { throw new InvalidOperationException($"a layer named '{name}' exists"); }
            Names[layer] = name;
        }
    }

    /// <summary>Mask of the named layers; an unknown name is an error, not an empty bit.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int layer = NameToLayer(n);
            if (layer < 0) { throw new ArgumentException($"no layer named '{n}'", nameof(names)); }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Mask of one layer index.</summary>
    public static int MaskOf(int layer) => 1 << layer;

    /// <summary>Whether <paramref name="mask"/> takes in <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
