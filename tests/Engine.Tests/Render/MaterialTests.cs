/*
 * Checks how materials, meshes and sprites are read from JSON assets and who owns the result. Most
 * tests write files through the fixture, start a world over them, load scene S and then look at
 * the components by object name. Materials must end up as separate copies for each renderer, while
 * primitive meshes and sprites are shared objects. Bad input must raise AssetLoadException with
 * the file and the JSON path of the faulty value.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Render;

public sealed class MaterialTests : IDisposable
{
    private readonly RenderAssetsFixture m_Assets = new();

    public void Dispose() => m_Assets.Dispose();

    [Fact]
    public void A_clone_is_independent_of_its_source()
    {
        var source = new Material("Standard", Color.Red);
        source.SetFloat("_Glossiness", 0.5f);
        source.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        // The edits after this point overwrite one value, add a new property and move the texture,
        // so shared storage of any of these would show in the source.
        var clone = source.Clone();
        clone.Color = Color.Blue;
        clone.SetFloat("_Glossiness", 0.9f);
        clone.SetColor("_EmissionColor", Color.Green);
        clone.TextureOffset = new Vector2(0.25f, 0);

        Assert.Equal(Color.Red, source.Color);
        Assert.Equal(0.5f, source.GetFloat("_Glossiness"));
        // The emission colour was added to the clone alone; finding it here would mean that both
        // use one property table.
        Assert.False(source.HasProperty("_EmissionColor"));
        Assert.Equal(Vector2.Zero, source.TextureOffset);
        Assert.Equal(new Vector4(1, 2, 3, 4), clone.GetVector("_Wind"));
        // The names game code uses for the main colour reach the colour itself.
        clone.SetColor("_Color", Color.White);
        Assert.Equal(Color.White, clone.Color);
        Assert.Equal(Color.White, clone.GetColor("_BaseColor"));
    }

    [Fact]
    public void Scenes_give_materials_in_place_or_by_asset_and_every_renderer_owns_its_copy()
    {
        // Files are written before Start. The scene refers to this one as "Materials/Rock",
        // without the extension.
        m_Assets.Write("Materials/Rock.json", """{ "m_Shader": "Standard", "m_Color": "#806040", "m_Floats": { "_Glossiness": 0.2 }, "m_MainTexture": { "asset": "Textures/Rock" } }""");
        m_Assets.Write("Scenes/S.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "asset": "Materials/Rock" } ] } ] },
              { "name": "B", "components": [ { "type": "MeshRenderer", "m_Primitive": "Sphere", "m_Materials": [ { "asset": "Materials/Rock" }, { "m_Shader": "Unlit", "m_Color": [0, 1, 0], "m_TextureScale": [2, 2] } ] } ] }
            ] }
            """);
        var world = m_Assets.Start();
        // The scene is complete when this returns, so the objects can be looked up at once without
        // stepping the host.
        world.Scenes.LoadSceneNow("S");
        var a = world.FindObject("A")!.GetComponent<MeshRenderer>()!;
        var b = world.FindObject("B")!.GetComponent<MeshRenderer>()!;

        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), a.Mesh);
        Assert.True(Color.TryParseHex("#806040", out var rock));
        Assert.Equal(rock, a.Material.Color);
        // The name is the last part of the asset path "Materials/Rock".
        Assert.Equal("Rock", a.Material.Name);
        Assert.Equal(0.2f, a.Material.GetFloat("_Glossiness"), 0.0001f);
        // No picture is written for this texture in the test; the reference still yields an object
        // that knows its path.
        Assert.Equal("Textures/Rock", a.Material.MainTexture!.AssetPath);
        // Slot 0 of B is the Rock asset and slot 1 is the material written in place.
        Assert.Equal("Unlit", b.Materials[1].Shader);
        Assert.Equal(new Vector2(2, 2), b.Materials[1].TextureScale);

        // A and B name the same asset, so B keeping its values shows that each renderer has its
        // own copy.
        a.Material.Color = Color.Red;
        a.Material.SetFloat("_Glossiness", 1f);
        Assert.Equal(rock, b.Material.Color);
        Assert.Equal(0.2f, b.Material.GetFloat("_Glossiness"), 0.0001f);

        // A copied object gets copied materials too.
        var copy = world.Instantiate(b.GameObject).GetComponent<MeshRenderer>()!;
        copy.Materials[1].SetFloat("_Glossiness", 0.7f);
        copy.Material.Color = Color.Black;
        // The material in slot 1 was written without a glossiness, so the mere presence of the
        // property would reveal a leak from the copy.
        Assert.False(b.Materials[1].HasProperty("_Glossiness"));
        Assert.Equal(rock, b.Material.Color);
    }

    [Fact]
    public void A_material_written_as_null_stays_null()
    {
        // The null is written out in the scene, and it must come through as null and not as some
        // material object.
        m_Assets.Write("Scenes/S.json", """{ "objects": [ { "name": "P", "components": [ { "type": "ParticleSystem", "m_Material": null } ] } ] }""");
        var world = m_Assets.Start();
        world.Scenes.LoadSceneNow("S");
        Assert.Null(world.FindObject("P")!.GetComponent<ParticleSystem>()!.Material);
    }

    /// <summary>
    /// The rows are an unknown key, a colour text that cannot be parsed, a text where a number
    /// belongs, and an asset with no file. The first three paths reach the faulty key itself, while
    /// the missing asset is reported at the slot that refers to it.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_Colour": "#FF0000" }""", "$.objects[0].components[0].m_Materials[0].m_Colour")]
    [InlineData("""{ "m_Color": "red" }""", "$.objects[0].components[0].m_Materials[0].m_Color")]
    [InlineData("""{ "m_Floats": { "_Glossiness": "high" } }""", "$.objects[0].components[0].m_Materials[0].m_Floats._Glossiness")]
    [InlineData("""{ "asset": "Materials/Missing" }""", "$.objects[0].components[0].m_Materials[0]")]
    public void A_bad_material_names_the_file_and_the_place(string material, string jsonPath)
    {
        // With $$ in front, just the double braces insert a value, so the single braces of the
        // JSON stay as text.
        m_Assets.Write("Scenes/S.json", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "m_Materials": [ {{material}} ] } ] } ] }""");
        var world = m_Assets.Start();
        var e = Assert.Throws<AssetLoadException>(() => world.Scenes.LoadSceneNow("S"));
        // The path is given relative to the assets folder with an "assets/" prefix, not as the
        // real place in the temp folder. It is the scene's path even when the material file is
        // what is missing.
        Assert.Equal("assets/Scenes/S.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
    }

    [Fact]
    public void Mesh_assets_load_from_arrays_and_bad_indices_are_errors()
    {
        m_Assets.Write("Meshes/Tri.json", """{ "vertices": [[0,0,0],[0,1,0],[1,1,0]], "triangles": [0,1,2], "uvs": [[0,0],[0,1],[1,1]] }""");
        // Three vertices allow indices 0 to 2, so the 3 in the last place is out of range; the
        // error path names that place, triangles[2].
        m_Assets.Write("Meshes/Bad.json", """{ "vertices": [[0,0,0],[0,1,0],[1,1,0]], "triangles": [0,1,3] }""");
        m_Assets.Write("Scenes/S.json", """{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "m_Mesh": { "asset": "Meshes/Tri" } } ] } ] }""");
        var world = m_Assets.Start();
        world.Scenes.LoadSceneNow("S");
        var mesh = world.FindObject("A")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(3, mesh.VertexCount);
        // The file gives no normals, so they are worked out from the winding: (0,1,0) × (1,1,0) =
        // (0,0,-1).
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));

        // Nothing in the scene refers to this mesh, so the scene loads cleanly and the failure
        // comes from this direct load, with a path that starts at the mesh file's own root.
        var e = Assert.Throws<AssetLoadException>(() => world.Assets.Load<Mesh>("Meshes/Bad"));
        Assert.Equal("assets/Meshes/Bad.json", e.File);
        Assert.Equal("$.triangles[2]", e.JsonPath);
    }

    [Fact]
    public void Sprites_load_by_path_even_before_their_picture_exists()
    {
        m_Assets.Write("Scenes/S.json", """
            { "objects": [ { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Icon", "components": [ { "type": "RectTransform" }, { "type": "Image", "m_Sprite": { "asset": "Icons/Coin" } } ] } ] } ] }
            """);
        var world = m_Assets.Start();
        world.Scenes.LoadSceneNow("S");
        var image = world.FindObject("Icon")!.GetComponent<Image>()!;
        Assert.Equal("Icons/Coin", image.Sprite!.AssetPath);
        // Loading the same path again must give the very object the scene uses, so code can
        // compare sprites by reference.
        Assert.Same(image.Sprite, world.Assets.Load<Sprite>("Icons/Coin"));
    }
}
