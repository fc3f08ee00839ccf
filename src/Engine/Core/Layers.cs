namespace Engine;

/// <summary>
/// The object layers' names by index (0..31), which the host gives the world it makes. The engine's own layers
/// keep their places: "Default" is 0 and "IgnoreRaycast" is 2 (ray casts skip it by default). An empty name is
/// a free slot.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private readonly string[] m_Names;

    public LayerTable(IReadOnlyList<string> names)
    {
        if (names.Count > Count) throw new ArgumentException($"At most {Count} layers", nameof(names));
        if (names.Count <= IgnoreRaycast || names[Default] != "Default" || names[IgnoreRaycast] != "IgnoreRaycast")
            throw new ArgumentException("Layer 0 is \"Default\" and layer 2 is \"IgnoreRaycast\"", nameof(names));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
            if (n.Length > 0 && !seen.Add(n)) throw new ArgumentException($"Layer '{n}' named twice", nameof(names));
        m_Names = names.ToArray();
    }

    /// <summary>The engine's layers alone.</summary>
    public static LayerTable Neutral { get; } = new(new[] { "Default", "TransparentFX", "IgnoreRaycast", "", "Water", "UI" });

    public IReadOnlyList<string> Names => m_Names;

    public string NameOf(int layer) =>
        layer >= 0 && layer < m_Names.Length && m_Names[layer].Length > 0 ? m_Names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Index of a layer name, or -1 when the table has no such name.</summary>
    public int IndexOf(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(m_Names, name);

    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"Unknown layer '{n}'", nameof(names));
            mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>The current world's layer table, for code that names layers.</summary>
public static class Layers
{
    public const int Count = LayerTable.Count;

    private static LayerTable Table => World.Current.Layers;

    public static string NameOf(int layer) => Table.NameOf(layer);

    /// <summary>Index of a layer name, or -1 when the table has no such name.</summary>
    public static int IndexOf(string name) => Table.IndexOf(name);

    public static int Mask(params string[] names) => Table.Mask(names);

    public static IReadOnlyList<string> Names => Table.Names;
}
