/*
 * Converts JSON into the values of [Serialized] fields by reflection, and reports whatever does
 * not fit with the file and JSON path. FieldReader looks each name up in a cached field map and
 * converts the value by the field's type, recursing into arrays, lists and records. A reference
 * may point to an object that is not built yet, so it is queued as a PendingReference in the
 * SerializationContext and the Deferred marker is returned in its place. The caller must run
 * ResolveReferences once the tree is complete; until then such a field holds its earlier value.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>State of one strict read: the file for error messages and the references left to resolve.</summary>
public sealed class SerializationContext
{
    private readonly List<PendingReference> m_Pending = new();

    internal SerializationContext(AssetDatabase assets, string file, GameObject? referenceRoot)
    {
        Assets = assets;
        File = file;
        ReferenceRoot = referenceRoot;
    }

    public AssetDatabase Assets { get; }
    public string File { get; }

    /// <summary>Object that "ref" paths start from (the template's root, or null for a scene: first part = root name).</summary>
    internal GameObject? ReferenceRoot { get; set; }
    internal Scene? ReferenceScene { get; set; }

    /// <summary>JSON path of the value an <see cref="ISerializedValue"/> is reading, for its error messages.</summary>
    public string CurrentPath { get; internal set; } = "$";

    public AssetLoadException Error(string jsonPath, string problem) => new(File, jsonPath, problem);

    internal void AddReference(PendingReference r) => m_Pending.Add(r);

    internal void ResolveReferences()
    {
        // Entries run in the order they were read, and the first failure throws and ends the read.
        // Resolving must not queue new references, since adding to a list while it is enumerated
        // throws.
        foreach (var r in m_Pending) r.Resolve(this);
        m_Pending.Clear();
    }

    internal GameObject? FindByPath(GameObject? root, string path)
    {
        if (root != null) return root.Transform.Find(path)?.GameObject;
        if (ReferenceScene == null) return null;
        // Cuts off only the first part, which names a root: "House/Door/Handle" gives "House" and
        // "Door/Handle", and the rest is searched below that root.
        var parts = path.Split('/', 2);
        foreach (var r in ReferenceScene.Roots)
        {
            if (r.Name != parts[0]) continue;
            var found = parts.Length == 1 ? r : r.Transform.Find(parts[1])?.GameObject;
            // Roots may share a name, so one without the wanted child does not end the search; the
            // next root of that name is tried.
            if (found != null) return found;
        }
        return null;
    }
}

internal sealed class PendingReference
{
    public required Type FieldType;
    public required string Path;
    public string? ComponentType;
    public required string JsonPath;
    public required GameObject? Root;
    public required Action<object?> Assign;

    public void Resolve(SerializationContext ctx)
    {
        var go = ctx.FindByPath(Root, Path) ?? throw ctx.Error(JsonPath, $"reference '{Path}' does not resolve");
        object? value;
        if (FieldType == typeof(GameObject)) value = go;
        else
        {
            var wanted = FieldType;
            // An explicit component type narrows the search. It must be assignable to the field's
            // type, so a field of a base class can ask for one particular derived class.
            if (ComponentType != null)
            {
                var t = ctx.Assets.Types.Resolve(ComponentType, ctx.File, JsonPath + ".component");
                if (!wanted.IsAssignableFrom(t)) throw ctx.Error(JsonPath, $"{t.Name} is not a {wanted.Name}");
                wanted = t;
            }
            value = wanted == typeof(Transform) ? go.Transform : go.GetComponent(wanted)
                ?? throw ctx.Error(JsonPath, $"object '{Path}' has no {wanted.Name}");
        }
        Assign(value);
    }
}

/// <summary>Sets [Serialized] fields from JSON, strictly: unknown names and wrong types are errors.</summary>
public static class FieldReader
{
    /// <summary>
    /// Keeps one map per type, so reflection is not repeated for each object. ObjectCloner reads
    /// the same maps, so the fields that files may set are also the ones a clone copies.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_Fields = new();

    public static IReadOnlyDictionary<string, FieldInfo> SerializedFields(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Climbs one level at a time because GetFields on a derived type does not return the
        // private fields of its bases. If a base declares a field of the same name, the derived
        // one is already in the map and stays.
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SerializedAttribute), true) && !map.ContainsKey(f.Name)) map[f.Name] = f;
        }
        return map;
    });

    internal static void ReadFields(object target, JsonElement obj, string jsonPath, SerializationContext ctx, params string[] skip) =>
        SetFields(target, obj, jsonPath, ctx, merge: false, skip);

    /// <summary>
    /// Like <see cref="ReadFields"/>, for a nested template's overrides: a record is changed field by field rather than
    /// replaced, and a list or array given as an object of indexes changes only those elements
    /// (<c>"m_Needs": { "0": { "m_Count": 30 } }</c>), so an instance names only what differs from its template.
    /// </summary>
    internal static void MergeFields(object target, JsonElement obj, string jsonPath, SerializationContext ctx, params string[] skip) =>
        SetFields(target, obj, jsonPath, ctx, merge: true, skip);

    /// <summary>
    /// Shared body of ReadFields and MergeFields. Names in skip are keys the caller handles itself,
    /// which would otherwise be reported as unknown fields. Fields the JSON does not name keep the
    /// value they have.
    /// </summary>
    private static void SetFields(object target, JsonElement obj, string jsonPath, SerializationContext ctx, bool merge, string[] skip)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw ctx.Error(jsonPath, "expected an object");
        var fields = SerializedFields(target.GetType());
        foreach (var prop in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, prop.Name) >= 0) continue;
            var path = jsonPath + "." + prop.Name;
            if (!fields.TryGetValue(prop.Name, out var field))
                throw ctx.Error(path, $"unknown field '{prop.Name}' on {target.GetType().FullName}");
            var captured = target;
            // Kept only for a reference: it goes into a pending entry and runs during
            // ResolveReferences, after this loop has ended.
            void Assign(object? v) => field.SetValue(captured, v);
            var value = merge
                ? MergeValue(field.FieldType, field.GetValue(target), prop.Value, path, ctx, Assign)
                : ReadValue(field.FieldType, prop.Value, path, ctx, Assign);
            // Deferred is a plain object that does not fit the field's type, so SetValue would
            // throw; the pending entry fills the field instead.
            if (!ReferenceEquals(value, Deferred)) field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Decides which types a merge may enter field by field. Types with their own JSON form are
    /// left out: a reference such as {"ref": "A/B"} is a JSON object too, and its "ref" key would
    /// be taken for a field name. Nullable types are also out, so an override replaces a nullable
    /// struct whole. A type given a special form in ReadValue must be excluded here as well.
    /// </summary>
    private static bool IsRecord(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum)) && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(ISerializedValue).IsAssignableFrom(type) && !typeof(IAsset).IsAssignableFrom(type) && type != typeof(Template)
        && type != typeof(string) && !type.IsArray && !typeof(IList).IsAssignableFrom(type) && Nullable.GetUnderlyingType(type) == null
        && type != typeof(Vector2) && type != typeof(Vector3) && type != typeof(Vector4) && type != typeof(Quaternion) && type != typeof(Color);

    /// <summary>
    /// Changes the current value in place when the JSON is an object and the current value is a
    /// list, array or record; otherwise ReadValue makes a new value. So a JSON array replaces a
    /// list whole, and an object given for a list that is null fails because an array is expected.
    /// </summary>
    private static object? MergeValue(Type type, object? current, JsonElement e, string path, SerializationContext ctx, Action<object?> assignLater)
    {
        if (e.ValueKind == JsonValueKind.Object && current != null)
        {
            if (current is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
            {
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                foreach (var item in e.EnumerateObject())
                {
                    var itemPath = $"{path}[{item.Name}]";
                    // NumberStyles.None admits digits only, so "-1" fails, and the element must
                    // already exist: with a list of 2, "1" is accepted and "2" throws. An override
                    // cannot lengthen a list.
                    if (!int.TryParse(item.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= list.Count)
                        throw ctx.Error(itemPath, $"no element {item.Name} to override (the list has {list.Count})");
                    var v = MergeValue(element, list[index], item.Value, itemPath, ctx, x => list[index] = x);
                    // Reading list[index] boxes a struct, so the merge has changed a copy; writing
                    // it back makes the change reach the list.
                    if (!ReferenceEquals(v, Deferred)) list[index] = v;
                }
                return current;
            }
            if (IsRecord(type))
            {
                // A struct is merged in its boxed copy, which then replaces the original.
                MergeFields(current, e, path, ctx);
                return current;
            }
        }
        return ReadValue(type, e, path, ctx, assignLater);
    }

    /// <summary>Marker for a value assigned later, once references resolve.</summary>
    internal static readonly object Deferred = new();

    /// <summary>
    /// Converts one JSON value to the given type, or returns Deferred and keeps assignLater for the
    /// time references resolve. The order of tests matters: vectors, colours, references, assets
    /// and own-form values must come before the record branch at the end, which accepts nearly any
    /// class or struct and would read them by their [Serialized] fields.
    /// </summary>
    internal static object? ReadValue(Type type, JsonElement e, string path, SerializationContext ctx, Action<object?> assignLater)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        try
        {
            if (type == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error(path, $"expected a bool, got {Describe(e)}") };
            // TryGetInt32 refuses fractions and overflow, so 2.5 and 3000000000 are neither
            // rounded nor wrapped; both give an error that quotes the number.
            if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw ctx.Error(path, $"expected an int, got {Describe(e)}");
            if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw ctx.Error(path, $"expected an integer, got {Describe(e)}");
            if (type == typeof(float)) return e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble() : throw ctx.Error(path, $"expected a number, got {Describe(e)}");
            if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw ctx.Error(path, $"expected a number, got {Describe(e)}");
            if (type == typeof(string)) return e.ValueKind switch { JsonValueKind.String => e.GetString(), JsonValueKind.Null => null, _ => throw ctx.Error(path, $"expected a text, got {Describe(e)}") };
            if (type.IsEnum) return ReadEnum(type, e, path, ctx);
            if (type == typeof(Vector2)) { var a = Floats(e, 2, 2, path, ctx); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) { var a = Floats(e, 3, 3, path, ctx); return new Vector3(a[0], a[1], a[2]); }
            if (type == typeof(Vector4)) { var a = Floats(e, 4, 4, path, ctx); return new Vector4(a[0], a[1], a[2], a[3]); }
            if (type == typeof(Quaternion))
            {
                var a = Floats(e, 3, 4, path, ctx);
                // Three numbers go through MathX.Euler; four are x, y, z, w and are normalized, so
                // [0, 0, 0, 2] becomes (0, 0, 0, 1).
                return a.Length == 3 ? MathX.Euler(a[0], a[1], a[2]) : Quaternion.Normalize(new Quaternion(a[0], a[1], a[2], a[3]));
            }
            if (type == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(e.GetString()!, out var c) ? c : throw ctx.Error(path, $"bad colour '{e.GetString()}' (use #RRGGBB or #RRGGBBAA)");
                var a = Floats(e, 3, 4, path, ctx);
                return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
            }
            if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(type, e, path, ctx, assignLater);
            if (type == typeof(Template) || typeof(IAsset).IsAssignableFrom(type)) return ReadAsset(type, e, path, ctx);
            if (type.IsArray) return ReadArray(type.GetElementType()!, e, path, ctx);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, e, path, ctx);
            if (typeof(ISerializedValue).IsAssignableFrom(type))
            {
                // A struct cannot be null, so for a struct the null token goes on to ReadJson,
                // which has to deal with it.
                if (e.ValueKind == JsonValueKind.Null && type.IsClass) return null;
                var v = (ISerializedValue)Activator.CreateInstance(type, nonPublic: true)!;
                ctx.CurrentPath = path;
                v.ReadJson(e, ctx);
                return v;
            }
            if ((type.IsClass || (type.IsValueType && !type.IsPrimitive)) && !typeof(EngineObject).IsAssignableFrom(type))
            {
                if (e.ValueKind == JsonValueKind.Null && type.IsClass) return null;
                // Needs a parameterless constructor, which may be private. Fields that the JSON
                // leaves out keep what that constructor gave them.
                var record = Activator.CreateInstance(type, nonPublic: true)!;
                ReadFields(record, e, path, ctx);
                return record;
            }
        }
        catch (AssetLoadException) { throw; }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            // Such exceptions from the conversions or from a ReadJson implementation gain the file
            // and path here; an AssetLoadException already has them and passes unchanged.
            throw ctx.Error(path, ex.Message);
        }
        // Reached by types without a branch above, such as byte or uint.
        throw ctx.Error(path, $"fields of type {type.Name} cannot be set from files");
    }

    private static object ReadEnum(Type type, JsonElement e, string path, SerializationContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also accepts numeric text and comma-separated names, so IsDefined is
            // needed to reject a result that is not a declared member.
            if (Enum.TryParse(type, s, ignoreCase: false, out var v) && Enum.IsDefined(type, v!)) return v!;
            throw ctx.Error(path, $"'{s}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return Enum.ToObject(type, i);
        throw ctx.Error(path, $"expected a {type.Name} name, got {Describe(e)}");
    }

    /// <summary>
    /// Accepts a length from min to max, both included. Where two lengths are allowed, the caller
    /// tells the forms apart by the length of the result.
    /// </summary>
    private static float[] Floats(JsonElement e, int min, int max, string path, SerializationContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"expected an array of {min} numbers, got {Describe(e)}");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw ctx.Error(path, $"expected {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, got {n}");
        var a = new float[n];
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw ctx.Error($"{path}[{k}]", $"expected a number, got {Describe(item)}");
            a[k++] = (float)item.GetDouble();
        }
        return a;
    }

    /// <summary>
    /// Checks the shape of a reference and queues it without looking the object up, because the
    /// target may come later in the file. Whether the path and component exist is only found out in
    /// PendingReference.Resolve.
    /// </summary>
    private static object? ReadReference(Type type, JsonElement e, string path, SerializationContext ctx, Action<object?> assignLater)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw ctx.Error(path, $"expected {{\"ref\": \"Path/To/Object\"}} for a {type.Name}, got {Describe(e)}");
        string? comp = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { comp = p.Value.GetString(); continue; }
            throw ctx.Error(path + "." + p.Name, $"unknown key '{p.Name}' in a reference");
        }
        ctx.AddReference(new PendingReference
        {
            FieldType = type,
            Path = r.GetString()!,
            ComponentType = comp,
            JsonPath = path,
            Root = ctx.ReferenceRoot,
            Assign = assignLater,
        });
        return Deferred;
    }

    /// <summary>
    /// Loads the asset at once, since it does not depend on the tree being built. JSON null clears
    /// the field; a wrong shape leaves assetPath null and ends in the error below.
    /// </summary>
    private static object? ReadAsset(Type type, JsonElement e, string path, SerializationContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        string? assetPath = null;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name != "asset") throw ctx.Error(path + "." + p.Name, $"unknown key '{p.Name}' in an asset reference");
            assetPath = a.GetString();
        }
        if (assetPath == null) throw ctx.Error(path, $"expected {{\"asset\": \"Folder/Name\"}} for a {type.Name}, got {Describe(e)}");
        try
        {
            return ctx.Assets.Load(type, assetPath);
        }
        catch (AssetLoadException inner)
        {
            // Wrapped so that the message gives the place that asked for the asset as well as the
            // asset's own error.
            throw new AssetLoadException(ctx.File, path, $"asset '{assetPath}' failed to load: {inner.Message}", inner);
        }
    }

    private static Array ReadArray(Type element, JsonElement e, string path, SerializationContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"expected an array, got {Describe(e)}");
        var arr = Array.CreateInstance(element, e.GetArrayLength());
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A copy for the lambda: k is shared by all iterations, so a reference resolved later
            // would see its final value. With three items that is 3, past the end.
            int index = k;
            var v = ReadValue(element, item, $"{path}[{k}]", ctx, x => arr.SetValue(x, index));
            if (!ReferenceEquals(v, Deferred)) arr.SetValue(v, k);
            k++;
        }
        return arr;
    }

    private static IList ReadList(Type listType, JsonElement e, string path, SerializationContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"expected an array, got {Describe(e)}");
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            int index = k;
            // The slot is added first so that list[index] exists when a reference is assigned
            // later. A value type needs its default here, as a list of structs refuses null.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            var v = ReadValue(element, item, $"{path}[{k}]", ctx, x => list[index] = x);
            if (!ReferenceEquals(v, Deferred)) list[k] = v;
            k++;
        }
        return list;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"text \"{Truncate(e.GetString()!)}\"",
        JsonValueKind.Number => $"number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"bool {e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
