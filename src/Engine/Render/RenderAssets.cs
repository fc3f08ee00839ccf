using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Loaders for the render model's file-backed assets. A sprite is only a path (an image under assets/, with or
/// without ".png", or an icon made by name), so it always loads; a missing picture is the backend's concern and
/// draws as a plain quad. A mesh asset is a JSON file of arrays: "vertices" and "triangles", optional "normals"
/// (recomputed when absent), "uvs" and "colors".
/// </summary>
internal static class RenderAssets
{
    public static void RegisterLoaders(AssetDatabase db)
    {
        db.RegisterLoader<Sprite>(static (_, path) => new Sprite(path));
        db.RegisterLoader<Mesh>(static (assets, path) => LoadMesh(assets, path));
    }

    private static readonly string[] s_MeshKeys = { "vertices", "triangles", "normals", "uvs", "colors" };

    private static Mesh LoadMesh(AssetDatabase assets, string path)
    {
        var root = assets.ReadJson(path, out var file);
        var ctx = new SerializationContext(assets, file, null);
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Error("$", "a mesh must be a JSON object");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(s_MeshKeys, p.Name) < 0) throw ctx.Error("$." + p.Name, $"unknown mesh key '{p.Name}' (known: {string.Join(", ", s_MeshKeys)})");

        var vertices = Read<Vector3[]>(root, "vertices", ctx) ?? throw ctx.Error("$.vertices", "a mesh needs \"vertices\"");
        var triangles = Read<int[]>(root, "triangles", ctx) ?? throw ctx.Error("$.triangles", "a mesh needs \"triangles\"");
        if (triangles.Length % 3 != 0) throw ctx.Error("$.triangles", $"{triangles.Length} indices is not a whole number of triangles");
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw ctx.Error($"$.triangles[{i}]", $"index {triangles[i]} is outside the {vertices.Length} vertices");

        var mesh = new Mesh(Path.GetFileName(path)) { AssetPath = path };
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        var normals = Read<Vector3[]>(root, "normals", ctx);
        if (normals != null) { Check(normals.Length, vertices.Length, "normals", ctx); mesh.Normals = normals; }
        else mesh.RecalculateNormals();
        var uvs = Read<Vector2[]>(root, "uvs", ctx);
        if (uvs != null) { Check(uvs.Length, vertices.Length, "uvs", ctx); mesh.Uvs = uvs; }
        var colors = Read<Color[]>(root, "colors", ctx);
        if (colors != null) { Check(colors.Length, vertices.Length, "colors", ctx); mesh.Colors = colors; }
        return mesh;
    }

    private static T? Read<T>(JsonElement root, string key, SerializationContext ctx) where T : class =>
        root.TryGetProperty(key, out var e) ? (T?)FieldReader.ReadValue(typeof(T), e, "$." + key, ctx, static _ => { }) : null;

    private static void Check(int count, int vertices, string key, SerializationContext ctx)
    {
        if (count != vertices) throw ctx.Error("$." + key, $"{count} {key} for {vertices} vertices");
    }
}
