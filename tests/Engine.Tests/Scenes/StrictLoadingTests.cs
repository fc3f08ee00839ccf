/*
 * Feeds malformed templates, data assets and scenes to the loader and checks the
 * AssetLoadException for each: the file, the JSON path and part of the message. Each table has one
 * row per mistake, and its theory writes the row's text to an asset named Bad before loading it.
 * The constructor prepares a valid template for some rows to build on and a parent object to build
 * under. Template tests end in AssertNothingLeft, while the scene test makes its own checks
 * because its load also removes the old scene.
 */
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Scenes;

/// <summary>Every loading error names the file and the JSON path, and a failed build leaves nothing behind.</summary>
public sealed class StrictLoadingTests : IDisposable
{
    private readonly TestWorld m_World = new();
    /// <summary>
    /// Takes the built tree as a child, so a half-built one would show in its child count. It has
    /// no behaviour of its own, which lets AssertNothingLeft expect a count of zero.
    /// </summary>
    private readonly GameObject m_Parent;

    public StrictLoadingTests()
    {
        m_World.WriteAsset("Templates/Good", """{ "name": "Good", "components": [ { "type": "Probe" } ], "children": [ { "name": "Inner" } ] }""");
        m_World.WriteAsset("Currencies/Iron", """{ "type": "TestCurrency", "m_Id": "iron" }""");
        m_Parent = m_World.Make("Parent");
        Journal.Clear();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Paths start at $ for the root object and count array elements from zero, so
    /// $.children[0].components[0].type is the type of the first child's first component. A
    /// component without a type is reported at the component, as there is no value to point to.
    /// When an asset or template named by a field is missing, the path is that of the field, in the
    /// file that asked for it. Text that does not parse gives a line number in place of a path.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        // template text, JSON path, part of the problem
        { """{ "components": [ { "type": "Gun", "m_Dmg": 1 } ] }""", "$.components[0].m_Dmg", "unknown field 'm_Dmg'" },
        { """{ "components": [ { "type": "Gun", "m_Damage": "ten" } ] }""", "$.components[0].m_Damage", "expected an int, got text \"ten\"" },
        { """{ "components": [ { "type": "Gun", "m_Damage": 1.5 } ] }""", "$.components[0].m_Damage", "expected an int" },
        { """{ "components": [ { "type": "Holder", "m_Mode": "Fast" } ] }""", "$.components[0].m_Mode", "'Fast' is not a value of FireMode" },
        { """{ "components": [ { "type": "Holder", "m_Offset": [1, 2] } ] }""", "$.components[0].m_Offset", "expected 3 numbers, got 2" },
        { """{ "components": [ { "type": "Holder", "m_Tint": "red" } ] }""", "$.components[0].m_Tint", "bad colour 'red'" },
        { """{ "components": [ { "type": "Holder", "m_Settings": { "m_Levels": [1, "x"] } } ] }""", "$.components[0].m_Settings.m_Levels[1]", "expected a number" },
        { """{ "components": [ { "type": "Gun", "enabled": 1 } ] }""", "$.components[0].enabled", "expected a bool" },
        { """{ "children": [ { "components": [ { "type": "Laser" } ] } ] }""", "$.children[0].components[0].type", "unknown type 'Laser'" },
        { """{ "components": [ { "m_Damage": 1 } ] }""", "$.components[0]", "a component needs a \"type\"" },
        { """{ "components": [ { "type": "Transform" } ] }""", "$.components[0].type", "is not a component that files may add" },
        { """{ "children": [ { "name": "Barrel", "components": [ { "type": "Gun", "m_Muzzle": { "ref": "Barrel/Nozzle" } } ] } ] }""", "$.children[0].components[0].m_Muzzle", "reference 'Barrel/Nozzle' does not resolve" },
        { """{ "components": [ { "type": "Holder", "m_Gun": { "ref": "" } } ] }""", "$.components[0].m_Gun", "has no Gun" },
        { """{ "components": [ { "type": "Holder", "m_Gun": "Barrel" } ] }""", "$.components[0].m_Gun", "expected {\"ref\": \"Path/To/Object\"}" },
        { """{ "components": [ { "type": "Holder", "m_Behaviour": { "ref": "", "component": "Laser" } } ] }""", "$.components[0].m_Behaviour.component", "unknown type 'Laser'" },
        { """{ "components": [ { "type": "Holder", "m_Currency": { "asset": "Currencies/Gold" } } ] }""", "$.components[0].m_Currency", "asset 'Currencies/Gold' failed to load: assets/Currencies/Gold.json: $: file not found" },
        { """{ "children": [ { "layer": "Lava" } ] }""", "$.children[0].layer", "unknown layer \"Lava\"" },
        { """{ "colour": "red" }""", "$.colour", "unknown object key 'colour'" },
        { """{ "children": { "name": "A" } }""", "$.children", "expected an array" },
        { """{ "children": [ { "template": "Templates/Missing" } ] }""", "$.children[0].template", "file not found" },
        { """{ "children": [ { "template": "Templates/Good", "overrides": { "Nope": { "active": false } } } ] }""", "$.children[0].overrides.Nope", "no child 'Nope'" },
        { """{ "children": [ { "template": "Templates/Good", "overrides": { "Inner": { "Gun": { "m_Damage": 2 } } } } ] }""", "$.children[0].overrides.Inner.Gun", "has no Gun" },
        { """{ "children": [ { "name": "A", "overrides": { } } ] }""", "$.children[0].overrides", "needs a \"template\"" },
        { """{ "name": "Bad",, }""", "line 1", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_fails_naming_file_and_path_and_leaves_no_object_behind(string json, string jsonPath, string problem)
    {
        m_World.WriteAsset("Templates/Bad", json);

        // Load and Instantiate both sit inside the delegate, so the test holds whichever of the
        // two finds the mistake.
        var e = Assert.Throws<AssetLoadException>(() =>
            m_World.World.Instantiate(m_World.World.Assets.Load<Template>("Templates/Bad"), m_Parent.Transform));

        Assert.Equal("assets/Templates/Bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The message must also begin with file and path, as in "assets/Templates/Bad.json:
        // $.colour: ", so that the text alone leads to the mistake.
        Assert.StartsWith($"assets/Templates/Bad.json: {jsonPath}: ", e.Message, StringComparison.Ordinal);
        AssertNothingLeft();
    }

    /// <summary>
    /// Holds only if Parent was the sole root and the world had no behaviours before the build. The
    /// behaviour count catches components that are still registered although their objects have
    /// left the scene.
    /// </summary>
    private void AssertNothingLeft()
    {
        Assert.Equal(0, m_Parent.Transform.ChildCount);
        Assert.Equal(new[] { m_Parent }, m_World.World.ActiveScene.Roots);
        // Not even a Create or Destroyed line is allowed: a failed build is undone without running
        // a hook.
        Assert.Empty(Journal.Take());
        Assert.Equal(0, m_World.World.BehaviourCount);
    }

    [Fact]
    public void An_error_inside_a_nested_template_names_the_nested_file_and_the_outer_build_is_undone()
    {
        m_World.WriteAsset("Templates/BadChild", """{ "children": [ { "components": [ { "type": "Gun", "m_Dmg": 1 } ] } ] }""");
        // Good is listed before BadChild, so there are valid parts beside the failing one, and
        // they must go too.
        m_World.WriteAsset("Templates/Outer", """
            { "components": [ { "type": "Probe" } ], "children": [ { "template": "Templates/Good" }, { "template": "Templates/BadChild" } ] }
            """);

        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Instantiate(m_World.World.Assets.Load<Template>("Templates/Outer")));

        // The path counts from the root of the nested file: children[0] is BadChild's own first
        // child, although BadChild is children[1] of Outer.
        Assert.Equal("assets/Templates/BadChild.json", e.File);
        Assert.Equal("$.children[0].components[0].m_Dmg", e.JsonPath);
        AssertNothingLeft();
    }

    /// <summary>
    /// Unlike a component, a data asset without a type is reported at $.type. Gun is refused for
    /// being a component, while Coin is not known at all. An array at the top fails at $ itself, as
    /// no key has been entered yet.
    /// </summary>
    public static TheoryData<string, string, string> BadDataAssets => new()
    {
        { """{ "m_Id": "x" }""", "$.type", "missing \"type\"" },
        { """{ "type": "Coin" }""", "$.type", "unknown type 'Coin'" },
        { """{ "type": "Gun" }""", "$.type", "is not a concrete data asset type" },
        { """{ "type": "TestCurrency", "m_Start": "3" }""", "$.m_Start", "expected an int" },
        { """{ "type": "TestCurrency", "m_Stat": 3 }""", "$.m_Stat", "unknown field 'm_Stat'" },
        { """{ "type": "TestCurrency", "m_Next": { "asset": "Currencies/Nope" } }""", "$.m_Next", "asset 'Currencies/Nope' failed to load" },
        { """[ 1, 2 ]""", "$", "a data asset must be a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadDataAssets))]
    public void A_bad_data_asset_fails_naming_file_and_path(string json, string jsonPath, string problem)
    {
        m_World.WriteAsset("Currencies/Bad", json);

        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Assets.Load<TestCurrency>("Currencies/Bad"));

        Assert.Equal("assets/Currencies/Bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // A failed asset is not kept half-read: asking again fails again.
        Assert.Throws<AssetLoadException>(() => m_World.World.Assets.Load<TestCurrency>("Currencies/Bad"));
    }

    /// <summary>
    /// The file with "roots" also lacks "objects", yet the unknown key is what gets reported. In
    /// the last two rows the reference reaches from B to another root: A exists but has only a
    /// Probe, so it has no Gun, and A/Missing names a child that A lacks. Both errors are placed at
    /// the field in B, $.objects[1], where the reference is written.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        { """{ "objects": [], "lights": 1 }""", "$.lights", "unknown scene key 'lights'" },
        { """{ "roots": [] }""", "$.roots", "unknown scene key" },
        { """{ }""", "$.objects", "lists its root objects" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe" } ] }, { "name": "B", "components": [ { "type": "Holder", "m_Gun": { "ref": "A" } } ] } ] }""", "$.objects[1].components[0].m_Gun", "has no Gun" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe" } ] }, { "name": "B", "components": [ { "type": "Holder", "m_Object": { "ref": "A/Missing" } } ] } ] }""", "$.objects[1].components[0].m_Object", "does not resolve" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_fails_naming_file_and_path_and_builds_nothing(string json, string jsonPath, string problem)
    {
        m_World.WriteAsset("Scenes/Bad", json);
        var keeper = m_World.Make<Probe>("Keeper");
        // A persistent object does not belong to the scene, so it must live on even when the load
        // fails.
        m_World.World.MakePersistent(keeper.GameObject);
        Journal.Clear();

        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Scenes.LoadSceneNow("Bad"));

        Assert.Equal("assets/Scenes/Bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // A failed LoadSceneNow leaves an empty active scene: Parent went with the old one, and
        // nothing of the new file stays.
        Assert.Empty(m_World.World.ActiveScene.Roots);
        // Parent has no behaviour, so its removal journals nothing, and any line here would come
        // from a half-built object.
        Assert.Empty(Journal.Take());
        Assert.False(m_Parent.IsAlive());
        // Keeper's Probe is the one behaviour left, so the valid Probe on A in the last two rows
        // must be gone as well.
        Assert.Equal(1, m_World.World.BehaviourCount);
        Assert.True(keeper.IsAlive());
    }
}
