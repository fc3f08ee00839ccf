namespace Engine;

/// <summary>The fixed table of object layers, by index (0..31) and name.</summary>
public static class Layers
{
    private static readonly string[] s_Names =
    {
        "Default", "TransparentFX", "IgnoreRaycast", "Trigger", "Water", "UI",
        "Currency", "NeedCurrency", "CollectCurrency", "Upgrade", "Grindable", "Player",
        "Worker", "Enemy", "Bullet", "Ground", "Obstacle", "Bonus", "Desk", "Spaceship",
        "Teleporter", "SafeZone", "Circle", "Fog",
    };

    public const int Count = 32;

    public static string NameOf(int layer) =>
        layer >= 0 && layer < s_Names.Length ? s_Names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Index of a layer name, or -1 when the table has no such name.</summary>
    public static int IndexOf(string name) => Array.IndexOf(s_Names, name);

    public static int Mask(params string[] names)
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

    public static IReadOnlyList<string> Names => s_Names;
}
