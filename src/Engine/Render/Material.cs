/*
 * Stores a surface's settings and reads them from JSON, either written in place or through a
 * reference to a material asset. Built-in settings have their own fields, while other parameters
 * live in one list that the typed getters and setters search by name. A reference goes through
 * Load, which keeps one parsed Material per path and database, and CopyFrom then duplicates that
 * into the instance being read, so the cached one is not handed to a renderer. A new field has to
 * be added to Clone, CopyFrom, the ReadJson switch and s_Keys together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// How a surface looks: a shader name ("Standard" is lit, "Unlit" ignores the light; both take the fog), a colour, a main
/// texture with offset and scale, and named float, colour, vector and texture parameters.
/// In files a material is either written out in place or named as an asset, <c>{"asset": "Materials/Rock"}</c>,
/// an object in the same form under assets/Materials. Every renderer holds its own copy, so changing one object's
/// colour never tints another's.
/// </summary>
public sealed class Material : ISerializedValue
{
    /// <summary>Names game code uses for the main colour and texture.</summary>
    private const string ColorName = "_Color", BaseColorName = "_BaseColor", MainTexName = "_MainTex";

    /// <summary>
    /// Keys are held weakly, so this cache does not keep an AssetDatabase alive and its materials
    /// can be collected along with it.
    /// </summary>
    private static readonly ConditionalWeakTable<AssetDatabase, Dictionary<string, Material>> s_Loaded = new();

    [Serialized] private string m_Shader = "Standard";
    [Serialized] private Color m_Color = Color.White;
    [Serialized] private Sprite? m_MainTexture;
    [Serialized] private Vector2 m_TextureOffset;
    [Serialized] private Vector2 m_TextureScale = Vector2.One;
    /// <summary>
    /// Holds parameters of all four types together. In files they are split by type under m_Floats,
    /// m_Colors, m_Vectors and m_Textures, so this field's own name is not an accepted key.
    /// </summary>
    [Serialized] private List<MaterialProperty> m_Properties = new();

    public Material() { }

    public Material(string shader, Color color)
    {
        m_Shader = shader;
        m_Color = color;
    }

    /// <summary>The asset this material was read from, or empty.</summary>
    public string Name { get; set; } = "";

    public string Shader { get => m_Shader; set => m_Shader = value ?? "Standard"; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public Sprite? MainTexture { get => m_MainTexture; set => m_MainTexture = value; }
    public Vector2 TextureOffset { get => m_TextureOffset; set => m_TextureOffset = value; }
    public Vector2 TextureScale { get => m_TextureScale; set => m_TextureScale = value; }
    public IReadOnlyList<MaterialProperty> Properties => m_Properties;

    public Material Clone()
    {
        var m = new Material
        {
            Name = Name,
            m_Shader = m_Shader,
            m_Color = m_Color,
            m_MainTexture = m_MainTexture,
            m_TextureOffset = m_TextureOffset,
            m_TextureScale = m_TextureScale,
        };
        // Property objects are mutable, so they are copied one by one; sharing them would let a
        // SetFloat on the clone change the source. Sprites are shared by reference.
        foreach (var p in m_Properties) m.m_Properties.Add(p.Copy());
        return m;
    }

    /// <summary>
    /// The built-in names count as present even while the main texture is null.
    /// </summary>
    public bool HasProperty(string name) =>
        name is ColorName or BaseColorName or MainTexName || Find(name) != null;

    /// <summary>
    /// A missing name and a name held under another type both give the default, here 0, without an
    /// error.
    /// </summary>
    public float GetFloat(string name) => Find(name) is { Type: MaterialPropertyType.Float } p ? p.Value.X : 0f;
    public void SetFloat(string name, float value) => Set(name, MaterialPropertyType.Float).Value = new Vector4(value, 0, 0, 0);

    public Color GetColor(string name)
    {
        // Both colour names are aliases of m_Color, so a value set through one is read back
        // through the other and does not enter the property list.
        if (name is ColorName or BaseColorName) return m_Color;
        return Find(name) is { Type: MaterialPropertyType.Color } p ? new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W) : Color.Clear;
    }

    public void SetColor(string name, Color value)
    {
        if (name is ColorName or BaseColorName) { m_Color = value; return; }
        Set(name, MaterialPropertyType.Color).Value = new Vector4(value.R, value.G, value.B, value.A);
    }

    public Vector4 GetVector(string name) => Find(name) is { Type: MaterialPropertyType.Vector } p ? p.Value : Vector4.Zero;
    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyType.Vector).Value = value;

    public Sprite? GetTexture(string name)
    {
        if (name == MainTexName) return m_MainTexture;
        return Find(name) is { Type: MaterialPropertyType.Texture } p ? p.Texture : null;
    }

    public void SetTexture(string name, Sprite? texture)
    {
        if (name == MainTexName) { m_MainTexture = texture; return; }
        Set(name, MaterialPropertyType.Texture).Texture = texture;
    }

    /// <summary>
    /// A linear, case-sensitive search; null means the name is absent.
    /// </summary>
    private MaterialProperty? Find(string name)
    {
        for (int i = 0; i < m_Properties.Count; i++)
            if (m_Properties[i].Name == name) return m_Properties[i];
        return null;
    }

    /// <summary>
    /// Returns the stored entry for the caller to fill in. A name has one type at a time: after
    /// SetFloat("_Glow", 2), calling SetColor("_Glow", c) removes the float entry and appends a
    /// colour one, and GetFloat("_Glow") then returns 0.
    /// </summary>
    private MaterialProperty Set(string name, MaterialPropertyType type)
    {
        var p = Find(name);
        if (p != null && p.Type == type) return p;
        if (p != null) m_Properties.Remove(p);
        p = new MaterialProperty(name, type);
        m_Properties.Add(p);
        return p;
    }

    // ---------- files ----------

    private static readonly string[] s_Keys = { "m_Shader", "m_Color", "m_MainTexture", "m_TextureOffset", "m_TextureScale", "m_Floats", "m_Colors", "m_Vectors", "m_Textures" };

    void ISerializedValue.ReadJson(JsonElement e, SerializationContext ctx) => ReadJson(e, ctx, ctx.CurrentPath);

    /// <summary>
    /// Takes the path explicitly so that Load can start a separate asset file at its own root "$",
    /// while a nested material continues from the path of the file that contains it.
    /// </summary>
    private void ReadJson(JsonElement e, SerializationContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var asset))
        {
            // A reference may hold nothing but its asset key. Writing m_Color beside it is an
            // error, so an attempted override is reported and not silently dropped.
            foreach (var p in e.EnumerateObject())
                if (p.Name != "asset") throw ctx.Error(path + "." + p.Name, $"unknown key '{p.Name}' in an asset reference");
            if (asset.ValueKind != JsonValueKind.String) throw ctx.Error(path + ".asset", "expected a material asset path");
            CopyFrom(Load(ctx.Assets, asset.GetString()!, ctx.File, path));
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected a material object or {\"asset\": \"Materials/Name\"}");
        // Only the keys present are assigned, in file order; a setting left out keeps the value
        // the instance already had, which for a new Material is the field default.
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "m_Shader":
                    m_Shader = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw ctx.Error(at, "expected a shader name");
                    break;
                case "m_Color": m_Color = (Color)FieldReader.ReadValue(typeof(Color), p.Value, at, ctx, NoDeferred)!; break;
                case "m_MainTexture": m_MainTexture = (Sprite?)FieldReader.ReadValue(typeof(Sprite), p.Value, at, ctx, NoDeferred); break;
                case "m_TextureOffset": m_TextureOffset = (Vector2)FieldReader.ReadValue(typeof(Vector2), p.Value, at, ctx, NoDeferred)!; break;
                case "m_TextureScale": m_TextureScale = (Vector2)FieldReader.ReadValue(typeof(Vector2), p.Value, at, ctx, NoDeferred)!; break;
                case "m_Floats": ReadNamed(p.Value, at, ctx, MaterialPropertyType.Float); break;
                case "m_Colors": ReadNamed(p.Value, at, ctx, MaterialPropertyType.Color); break;
                case "m_Vectors": ReadNamed(p.Value, at, ctx, MaterialPropertyType.Vector); break;
                case "m_Textures": ReadNamed(p.Value, at, ctx, MaterialPropertyType.Texture); break;
                // Unknown keys stop the load, so a misspelt field name shows up with its path and
                // the list of accepted ones.
                default: throw ctx.Error(at, $"unknown material field '{p.Name}' (known: {string.Join(", ", s_Keys)})");
            }
        }
    }

    /// <summary>
    /// Fills the callback argument that FieldReader.ReadValue asks for and ignores what it is
    /// given; the code here uses only the returned value.
    /// </summary>
    private static void NoDeferred(object? _) { }

    /// <summary>
    /// Goes through the public setters, so their name rules hold for files too: "_BaseColor" under
    /// m_Colors sets m_Color, and "_MainTex" under m_Textures sets the main texture. If a name
    /// appears in two groups with different types, the group read later replaces the earlier entry.
    /// </summary>
    private void ReadNamed(JsonElement e, string path, SerializationContext ctx, MaterialPropertyType type)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected an object of name: value");
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (type)
            {
                case MaterialPropertyType.Float: SetFloat(p.Name, (float)FieldReader.ReadValue(typeof(float), p.Value, at, ctx, NoDeferred)!); break;
                case MaterialPropertyType.Color: SetColor(p.Name, (Color)FieldReader.ReadValue(typeof(Color), p.Value, at, ctx, NoDeferred)!); break;
                case MaterialPropertyType.Vector: SetVector(p.Name, (Vector4)FieldReader.ReadValue(typeof(Vector4), p.Value, at, ctx, NoDeferred)!); break;
                default: SetTexture(p.Name, (Sprite?)FieldReader.ReadValue(typeof(Sprite), p.Value, at, ctx, NoDeferred)); break;
            }
        }
    }

    /// <summary>
    /// Takes over the source's name as well, and clears the list first so that no earlier parameter
    /// survives beside the copied ones.
    /// </summary>
    private void CopyFrom(Material source)
    {
        Name = source.Name;
        m_Shader = source.m_Shader;
        m_Color = source.m_Color;
        m_MainTexture = source.m_MainTexture;
        m_TextureOffset = source.m_TextureOffset;
        m_TextureScale = source.m_TextureScale;
        m_Properties.Clear();
        foreach (var p in source.m_Properties) m_Properties.Add(p.Copy());
    }

    /// <summary>A material asset, read once per asset database; callers copy it.</summary>
    private static Material Load(AssetDatabase assets, string path, string referencingFile, string jsonPath)
    {
        // Brings different spellings to one cache key: "\Materials\Rock.json" and "Materials/Rock"
        // both become "Materials/Rock". Letter case is kept, and the dictionary compares it.
        path = path.Replace('\\', '/').Trim('/');
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) path = path[..^5];
        var cache = s_Loaded.GetValue(assets, static _ => new Dictionary<string, Material>(StringComparer.Ordinal));
        // The lock guards the dictionary only. The file is read outside it, so a slow read does
        // not hold up lookups of other materials.
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
        }
        JsonElement root;
        string file;
        try { root = assets.ReadJson(path, out file); }
        catch (AssetLoadException inner)
        {
            // Rethrown with the file and JSON path that made the reference, since the inner error
            // alone would not tell which object asked for the asset.
            throw new AssetLoadException(referencingFile, jsonPath, $"material asset '{path}' failed to load: {inner.Message}", inner);
        }
        var material = new Material { Name = Path.GetFileName(path) };
        var ctx = new SerializationContext(assets, file, null);
        // An asset may itself be a reference to another; CopyFrom then replaces the name set above
        // with that of the material it leads to.
        material.ReadJson(root, ctx, "$");
        // Stored only after a complete read, so a failed load leaves no half-filled material
        // behind and the next request tries again.
        lock (cache) cache[path] = material;
        return material;
    }

    public override string ToString() => $"{(Name.Length > 0 ? Name : "Material")} ({m_Shader}, {m_Color.ToHex()})";
}
