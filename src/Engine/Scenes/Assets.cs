using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Anything loaded from the assets folder by path; shared and read-only while the game runs.</summary>
public interface IAsset
{
    string AssetPath { get; set; }
}

/// <summary>
/// A data asset: a JSON file whose "type" names a subclass. Run-time state never lives in an asset.
/// </summary>
public abstract class DataAsset : IAsset
{
    public string AssetPath { get; set; } = "";

    /// <summary>The file name without folder or extension.</summary>
    public string Name => Path.GetFileName(AssetPath);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>A template: a JSON object tree that <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> builds.</summary>
public sealed class Template : IAsset
{
    internal Template(string path, string file, JsonElement root)
    {
        AssetPath = path;
        File = file;
        Root = root;
    }

    public string AssetPath { get; set; }
    public string File { get; }
    internal JsonElement Root { get; }
    public string Name => Root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileName(AssetPath);
}

/// <summary>Loads assets by path below the assets folder, once each; strict about what files say.</summary>
public sealed class AssetDatabase
{
    private readonly ConcurrentDictionary<string, object> m_Cache = new();
    private readonly Dictionary<Type, Func<AssetDatabase, string, IAsset>> m_Loaders = new();
    private readonly ConcurrentDictionary<string, JsonDocument> m_Documents = new();

    public AssetDatabase(string root, IReadOnlyList<Assembly>? assemblies = null)
    {
        Root = root;
        Types = new TypeRegistry(assemblies);
        RenderAssets.RegisterLoaders(this);
        AudioClipLoader.Register(this);
    }

    public string Root { get; }
    public TypeRegistry Types { get; }

    /// <summary>Finds the repository's or the program's "assets" folder by walking up from the binaries.</summary>
    public static string FindAssetsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
            dir = dir.Parent;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public void RegisterLoader<T>(Func<AssetDatabase, string, T> loader) where T : IAsset =>
        m_Loaders[typeof(T)] = (db, p) => loader(db, p);

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string path) => File.Exists(FullPath(path + ".json")) || File.Exists(FullPath(path));

    public T Load<T>(string path) where T : class, IAsset => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        path = Normalize(path);
        if (m_Cache.TryGetValue(path, out var cached))
        {
            if (!type.IsInstanceOfType(cached))
                throw new AssetLoadException(path, "$", $"asset is a {cached.GetType().Name}, not a {type.Name}");
            return cached;
        }
        object asset;
        if (type == typeof(Template)) asset = LoadTemplate(path);
        else if (typeof(DataAsset).IsAssignableFrom(type)) asset = LoadData(type, path);
        else if (FindLoader(type) is { } loader) asset = loader(this, path);
        else throw new AssetLoadException(path, "$", $"no loader for assets of type {type.Name}");
        m_Cache[path] = asset;
        return asset;
    }

    private Func<AssetDatabase, string, IAsset>? FindLoader(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (m_Loaders.TryGetValue(t, out var l)) return l;
        return null;
    }

    /// <summary>Every data asset of type T in a folder, sorted by file name so the order is stable.</summary>
    public List<T> LoadAll<T>(string folder) where T : DataAsset
    {
        var dir = FullPath(folder);
        var list = new List<T>();
        if (!Directory.Exists(dir)) return list;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            var rel = Normalize(folder + "/" + Path.GetFileNameWithoutExtension(file));
            var asset = Load(typeof(DataAsset), rel);
            if (asset is T t) list.Add(t);
        }
        return list;
    }

    private static string Normalize(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        return path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path[..^5] : path;
    }

    /// <summary>Whether a JSON file holds an object tree rather than a data asset, which names its type at the top.</summary>
    public bool IsTemplate(string path)
    {
        path = Normalize(path);
        if (m_Cache.TryGetValue(path, out var cached)) return cached is Template;
        var root = ReadJson(path, out _);
        return root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("type", out _);
    }

    /// <summary>Reads and parses a JSON file ahead of its first load (for a warm-up); the asset itself is not made.</summary>
    public void Preparse(string path) => ReadJson(Normalize(path), out _);

    internal JsonElement ReadJson(string path, out string file)
    {
        file = "assets/" + path + ".json";
        var full = FullPath(path + ".json");
        var display = file;
        var doc = m_Documents.GetOrAdd(full, f =>
        {
            if (!File.Exists(f)) throw new AssetLoadException(display, "$", "file not found");
            try
            {
                return JsonDocument.Parse(File.ReadAllBytes(f), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw new AssetLoadException("assets/" + path + ".json", $"line {e.LineNumber + 1}", "invalid JSON: " + e.Message, e);
            }
        });
        return doc.RootElement;
    }

    private Template LoadTemplate(string path)
    {
        var root = ReadJson(path, out var file);
        if (root.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, "$", "a template must be a JSON object");
        return new Template(path, file, root);
    }

    private DataAsset LoadData(Type wanted, string path)
    {
        var root = ReadJson(path, out var file);
        if (root.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, "$", "a data asset must be a JSON object");
        if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new AssetLoadException(file, "$.type", "missing \"type\"");
        var type = Types.Resolve(typeEl.GetString()!, file, "$.type");
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new AssetLoadException(file, "$.type", $"{type.FullName} is not a concrete data asset type");
        if (!wanted.IsAssignableFrom(type))
            throw new AssetLoadException(file, "$.type", $"{type.FullName} is not a {wanted.Name}");
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.AssetPath = path;
        // Cache before reading fields so assets that name each other do not recurse forever.
        m_Cache[path] = asset;
        var ctx = new SerializationContext(this, file, null);
        try
        {
            FieldReader.ReadFields(asset, root, "$", ctx, skip: "type");
            ctx.ResolveReferences();
        }
        catch
        {
            m_Cache.TryRemove(path, out _);
            throw;
        }
        return asset;
    }
}

/// <summary>Maps the type names that files use (full or unique short names) to types.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> m_ByFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> m_ByShortName = new(StringComparer.Ordinal);

    private readonly List<Assembly> m_Assemblies = new();

    public TypeRegistry(IReadOnlyList<Assembly>? assemblies)
    {
        var all = new List<Assembly> { typeof(TypeRegistry).Assembly };
        if (assemblies != null) all.AddRange(assemblies.Where(a => a != typeof(TypeRegistry).Assembly));
        foreach (var a in all) Add(a);
    }

    /// <summary>The engine's assembly and every one added, in order.</summary>
    public IReadOnlyList<Assembly> Assemblies => m_Assemblies;

    public void Add(Assembly assembly)
    {
        if (!m_Assemblies.Contains(assembly)) m_Assemblies.Add(assembly);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract && !t.IsSealed) { if (!typeof(DataAsset).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)) continue; }
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
            var full = t.FullName!.Replace('+', '.');
            if (m_ByFullName.ContainsKey(full)) continue;
            m_ByFullName[full] = t;
            if (!m_ByShortName.TryGetValue(t.Name, out var list)) m_ByShortName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }

    public Type Resolve(string name, string file, string jsonPath)
    {
        if (m_ByFullName.TryGetValue(name, out var t)) return t;
        if (m_ByShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            // A short name shared with a type in another namespace means the one in its assembly's own root namespace.
            var own = list.Where(static x => x.Namespace == x.Assembly.GetName().Name).ToList();
            if (own.Count == 1) return own[0];
            throw new AssetLoadException(file, jsonPath, $"type name '{name}' is ambiguous: {string.Join(", ", list.Select(x => x.FullName))}");
        }
        throw new AssetLoadException(file, jsonPath, $"unknown type '{name}'");
    }
}
