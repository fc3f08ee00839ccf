/*
 * Checks how templates become object trees: nesting, overrides, references, the reading of fields
 * and building ahead of use. The constructor writes Turret, with a Gun on its Barrel, and Fort,
 * which nests two Turrets; many tests place Fort and compare the journal of hooks and the fields.
 * Building ahead has two halves: BuildAhead is stepped to its end and leaves a finished tree whose
 * hooks have not run, and a later placement or scene load uses it once. Such a tree must match one
 * built on the spot in hook order, positions and references.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public TemplateTests()
    {
        // The muzzle reference is written from the Turret root, not from the Barrel that holds the
        // Gun, so it reads Barrel/Muzzle.
        m_World.WriteAsset("Templates/Turret", """
            { "name": "Turret", "components": [ { "type": "Probe" } ], "children": [
                { "name": "Barrel", "components": [ { "type": "Gun", "m_Damage": 1, "m_Muzzle": { "ref": "Barrel/Muzzle" } } ],
                  "children": [ { "name": "Muzzle", "position": [0, 0, 2] } ] } ] }
            """);
        // Left overrides the damage to 5 and moves its muzzle to (0, 1, 3). Right keeps Turret's 1
        // and (0, 0, 2) but starts inactive. Together they show whether an override leaks from one
        // copy to the other. Override keys are paths from the root of the nested Turret.
        m_World.WriteAsset("Templates/Fort", """
            { "name": "Fort", "layer": "Upgrade",
              "components": [ { "type": "Holder", "m_Guns": [ { "ref": "Left/Barrel" }, { "ref": "Right/Barrel" } ] } ],
              "children": [
                { "template": "Templates/Turret", "name": "Left", "position": [-5, 0, 0],
                  "overrides": { "Barrel": { "Gun": { "m_Damage": 5 } }, "Barrel/Muzzle": { "position": [0, 1, 3] } } },
                { "template": "Templates/Turret", "name": "Right", "position": [5, 0, 0], "active": false } ] }
            """);
    }

    public void Dispose() => m_World.Dispose();

    private Template Load(string path) => m_World.World.Assets.Load<Template>(path);

    [Fact]
    public void Nested_templates_take_their_overrides_and_keep_their_references_inside_their_own_copy()
    {
        var seenAt = Vector3.Zero;
        // Reads the position inside the Create hook, which shows that the placement is applied
        // before hooks run.
        Probe.Hook = (p, hook) => { if (p.Name == "Fort" && hook == "Create") seenAt = p.Transform.Position; };

        var fort = m_World.World.Instantiate(Load("Templates/Fort"), new Vector3(10, 0, 0), Quaternion.Identity);

        // Creation goes depth first, and an active object gets Enabled right after its own Create.
        // Right is inactive, so it and its Barrel are created but not enabled. Lines carry only
        // the object's name: the first Barrel is Left's and the last is Right's. Muzzle has no
        // component and adds no line.
        Assert.Equal(new[] { "Fort.Create", "Fort.Enabled", "Left.Create", "Left.Enabled", "Barrel.Create", "Barrel.Enabled", "Right.Create", "Barrel.Create" }, Journal.Take());
        Assert.Equal(new Vector3(10, 0, 0), seenAt);
        Assert.Equal("Upgrade", fort.LayerName);
        var left = fort.Transform.Find("Left/Barrel")!.GameObject.GetComponent<Gun>()!;
        var right = fort.Transform.Find("Right/Barrel")!.GameObject.GetComponent<Gun>()!;
        Assert.Equal(5, left.m_Damage);
        Assert.Equal(1, right.m_Damage);
        Assert.Same(fort.Transform.Find("Left/Barrel/Muzzle"), left.m_Muzzle);
        Assert.Same(fort.Transform.Find("Right/Barrel/Muzzle"), right.m_Muzzle);
        // World x is 10 from the fort plus -5 from Left, which gives 5, and y and z come from the
        // override. For Right it is 10 + 5 = 15, with Turret's own z of 2.
        Assert.Equal(new Vector3(5, 1, 3), left.m_Muzzle!.Position);
        Assert.Equal(new Vector3(15, 0, 2), right.m_Muzzle!.Position);
        // Nothing switches this Barrel off directly; it is inactive because Right above it is.
        Assert.False(right.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { left, right }, fort.GetComponent<Holder>()!.m_Guns);
    }

    [Fact]
    public void A_rehearsal_runs_no_hook_and_leaves_nothing_behind_and_the_real_placement_is_unchanged()
    {
        m_World.WriteAsset("Scenes/Keep", """
            { "objects": [ { "name": "Gate", "components": [ { "type": "Probe" } ] }, { "template": "Templates/Fort" } ] }
            """);
        var scene = m_World.World.ActiveScene;
        // A snapshot is needed here, since comparing scene.Roots with itself later would prove
        // nothing.
        var before = scene.Roots.ToArray();

        // The scene holds a plain object and a nested template, so the two calls rehearse a
        // template both alone and inside a scene.
        m_World.World.Rehearse(Load("Templates/Fort"));
        m_World.World.Scenes.Rehearse("Keep");

        Assert.Empty(Journal.Take());
        Assert.Same(scene, m_World.World.ActiveScene);
        Assert.Equal(before, scene.Roots);
        Assert.Null(m_World.World.FindObjectOfType<Holder>(includeInactive: true));
        // The full hook list and the damage of 5 show that rehearsing left nothing in the template
        // that changes a later placement.
        var fort = m_World.World.Instantiate(Load("Templates/Fort"));
        Assert.Equal(new[] { "Fort.Create", "Fort.Enabled", "Left.Create", "Left.Enabled", "Barrel.Create", "Barrel.Enabled", "Right.Create", "Barrel.Create" }, Journal.Take());
        Assert.Equal(5, fort.Transform.Find("Left/Barrel")!.GameObject.GetComponent<Gun>()!.m_Damage);
    }

    /// <summary>
    /// One placement of Fort journals exactly these lines, whether or not its tree was built ahead.
    /// A change to the Turret or Fort text in the constructor may need a change here.
    /// </summary>
    private static readonly string[] s_FortHooks = { "Fort.Create", "Fort.Enabled", "Left.Create", "Left.Enabled", "Barrel.Create", "Barrel.Enabled", "Right.Create", "Barrel.Create" };

    /// <summary>
    /// Counts the steps of a build and stops after at most the given number. The limit is tested
    /// before MoveNext, so a limit of 2 advances the build exactly twice and never begins a third
    /// step.
    /// </summary>
    private static int Drain(IEnumerable<bool> steps, int most = int.MaxValue)
    {
        int n = 0;
        // Disposing an iterator runs its pending finally blocks, so stopping early abandons the
        // build and does not just pause it.
        using var e = steps.GetEnumerator();
        while (n < most && e.MoveNext()) n++;
        return n;
    }

    /// <summary>
    /// Works for a Fort that is placed without rotation, because offsets are simply added. Left at
    /// -5 and the muzzle override (0, 1, 3) give (-5, 1, 3), so a fort at (10, 0, 0) has its left
    /// muzzle at (5, 1, 3).
    /// </summary>
    private static void AssertFortCopy(GameObject fort, Vector3 at)
    {
        Assert.Equal(at, fort.Transform.Position);
        var left = fort.Transform.Find("Left/Barrel")!.GameObject.GetComponent<Gun>()!;
        var right = fort.Transform.Find("Right/Barrel")!.GameObject.GetComponent<Gun>()!;
        Assert.Equal(5, left.m_Damage);
        // Compares instances, so a reference into another copy would fail even if that copy held
        // equal values.
        Assert.Same(fort.Transform.Find("Left/Barrel/Muzzle"), left.m_Muzzle);
        Assert.Equal(at + new Vector3(-5, 1, 3), left.m_Muzzle!.Position);
        Assert.False(right.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { left, right }, fort.GetComponent<Holder>()!.m_Guns);
    }

    [Fact]
    public void A_tree_built_ahead_is_in_no_scene_and_runs_no_hook_until_its_template_is_placed_once()
    {
        var world = m_World.World;
        var before = world.ActiveScene.Roots.ToArray();

        // The root, then one step for each of its two children.
        Assert.Equal(3, Drain(world.BuildAhead(Load("Templates/Fort"), minObjects: 1)));

        Assert.Empty(Journal.Take());
        Assert.Equal(before, world.ActiveScene.Roots);
        // Without includeInactive the search would also miss a tree that is in the world but
        // switched off, and the check would prove less.
        Assert.Null(world.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Null(world.FindObject("Fort"));

        // The kept tree gets its position and runs its hooks only now, so the journal equals that
        // of a plain placement.
        var first = world.Instantiate(Load("Templates/Fort"), new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.Equal(s_FortHooks, Journal.Take());
        Assert.Same(world.ActiveScene, first.Scene);
        Assert.Equal(before.Append(first), world.ActiveScene.Roots);
        AssertFortCopy(first, new Vector3(10, 0, 0));

        // The kept tree serves one placement: the next is a copy of its own.
        var second = world.Instantiate(Load("Templates/Fort"), new Vector3(-10, 0, 0), Quaternion.Identity);
        Assert.Equal(s_FortHooks, Journal.Take());
        Assert.NotSame(first.Transform.Find("Left/Barrel"), second.Transform.Find("Left/Barrel"));
        // The first fort is checked again after the second is placed, to show that the two share
        // no positions or references.
        AssertFortCopy(first, new Vector3(10, 0, 0));
        AssertFortCopy(second, new Vector3(-10, 0, 0));
    }

    /// <summary>
    /// Both cases must call beforeCreate at the same point: the tree is already in the world and
    /// can be searched, but no Create has run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hook_before_creation_sees_the_whole_tree_in_the_world_and_no_hook_run_yet(bool builtAhead)
    {
        var world = m_World.World;
        if (builtAhead) Drain(world.BuildAhead(Load("Templates/Fort"), minObjects: 1));
        GameObject? seen = null;
        string[]? hooksBefore = null;
        Holder? found = null;
        var placed = world.Instantiate(Load("Templates/Fort"), new Vector3(10, 0, 0), Quaternion.Identity, beforeCreate: root =>
        {
            seen = root;
            // Taking the lines inside the callback separates what came before creation from the
            // full hook list expected afterwards.
            hooksBefore = Journal.Take().ToArray();
            found = world.FindObjectOfType<Holder>(includeInactive: true);
        });
        Assert.Same(placed, seen);
        Assert.Empty(hooksBefore!);
        Assert.Same(placed.GetComponent<Holder>(), found);
        Assert.Equal(s_FortHooks, Journal.Take());
        AssertFortCopy(placed, new Vector3(10, 0, 0));
    }

    /// <summary>
    /// Fort has 7 objects, itself and two Turrets of 3, so a minimum of 100 is not met even though
    /// the build runs to its end. A full build takes three steps, so a limit of 2 stops it before
    /// the last.
    /// </summary>
    [Theory]
    [InlineData(100, int.MaxValue)] // smaller than asked: a rehearsal
    [InlineData(1, 2)]              // abandoned after its second step
    public void A_tree_not_kept_leaves_nothing_behind(int minObjects, int steps)
    {
        var world = m_World.World;
        var before = world.ActiveScene.Roots.ToArray();
        Drain(world.BuildAhead(Load("Templates/Fort"), minObjects), steps);
        Assert.Equal(before, world.ActiveScene.Roots);
        // An unchanged scene is not proof enough, since a kept tree is in no scene either. Null
        // here shows that none is held for the template.
        Assert.Null(world.TakeBuiltAhead(Load("Templates/Fort")));
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void A_tree_built_ahead_waits_through_a_scene_change_and_a_placement_under_a_parent()
    {
        var world = m_World.World;
        m_World.WriteAsset("Scenes/Next", """{ "objects": [ { "name": "Stand" } ] }""");
        Drain(world.BuildAhead(Load("Templates/Fort"), minObjects: 1));
        // The tree built ahead belongs to no scene, so replacing the active one must not destroy
        // it.
        world.Scenes.LoadSceneNow("Next");

        var stand = world.FindObject("Stand")!.Transform;
        var held = world.Instantiate(Load("Templates/Fort"), stand);
        Assert.Same(stand, held.Transform.Parent);
        Assert.Equal(s_FortHooks, Journal.Take());
        var placed = world.Instantiate(Load("Templates/Fort"), new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.Equal(s_FortHooks, Journal.Take());
        Assert.Same(world.ActiveScene, placed.Scene);
        // The first fort hangs under Stand and is no root, so the only Fort in this list is the
        // second.
        Assert.Equal(new[] { "Stand", "Fort" }, world.ActiveScene.Roots.Select(r => r.Name));
        AssertFortCopy(placed, new Vector3(0, 0, 7));
        // After the two placements no built tree is left for this template.
        Assert.Null(world.TakeBuiltAhead(Load("Templates/Fort")));
    }

    [Fact]
    public void A_scene_built_ahead_stays_out_of_play_until_it_loads_and_then_only_runs_creation_once()
    {
        var world = m_World.World;
        // Keeper refers to a Gun deep inside another root that comes from a template, so
        // references between roots are checked for a scene built ahead as well.
        m_World.WriteAsset("Scenes/Keep", """
            { "objects": [ { "name": "Gate", "components": [ { "type": "Probe" } ] }, { "template": "Templates/Fort" },
              { "name": "Keeper", "components": [ { "type": "Holder", "m_Behaviour": { "ref": "Fort/Left/Barrel", "component": "Gun" } } ] } ] }
            """);
        var before = world.ActiveScene;
        var roots = before.Roots.ToArray();

        // One step a root.
        Assert.Equal(3, Drain(world.Scenes.BuildAhead("Keep", minObjects: 1)));
        Assert.Empty(Journal.Take());
        Assert.Same(before, world.ActiveScene);
        Assert.Equal(roots, before.Roots);
        Assert.Null(world.FindObjectOfType<Holder>(includeInactive: true));
        // An object made while the built scene waits must still join the active scene.
        var late = new GameObject("Late");
        Assert.Same(before, late.Scene);

        world.Scenes.LoadSceneNow("Keep");
        // Roots run their hooks in file order, each with its whole tree before the next. Late
        // leaves with the old scene but has no behaviour, so it adds no line.
        Assert.Equal(new[] { "Gate.Create", "Gate.Enabled" }.Concat(s_FortHooks).Append("Keeper.Create").Append("Keeper.Enabled"), Journal.Take());
        Assert.Equal(new[] { "Gate", "Fort", "Keeper" }, world.ActiveScene.Roots.Select(r => r.Name));
        var gun = world.FindObject("Fort")!.Transform.Find("Left/Barrel")!.GameObject.GetComponent<Gun>();
        Assert.Same(gun, world.FindObject("Keeper")!.GetComponent<Holder>()!.m_Behaviour);

        // The next load of the scene builds its own.
        world.Scenes.LoadSceneNow("Keep");
        // This load also tears down the first copy of Keep, so the Disabled and Destroyed lines
        // are filtered out and creation order alone is compared.
        Assert.Equal(new[] { "Gate.Create", "Gate.Enabled" }.Concat(s_FortHooks).Append("Keeper.Create").Append("Keeper.Enabled"), Journal.Take().Where(e => !e.EndsWith("Disabled", StringComparison.Ordinal) && !e.EndsWith("Destroyed", StringComparison.Ordinal)));
        Assert.NotSame(gun, world.FindObject("Keeper")!.GetComponent<Holder>()!.m_Behaviour);
    }

    [Fact]
    public void A_template_made_from_another_resolves_its_override_references_from_its_own_root()
    {
        // The root itself is based on a template here, so "Barrel" in overrides and in references
        // is a path from BigTurret, the same object that takes the place of Turret's root.
        m_World.WriteAsset("Templates/BigTurret", """
            { "template": "Templates/Turret", "name": "BigTurret",
              "overrides": { "Barrel": { "Gun": { "m_Damage": 9, "m_Muzzle": { "ref": "Barrel" } } } },
              "components": [ { "type": "Holder", "m_Behaviour": { "ref": "Barrel", "component": "Gun" } } ] }
            """);

        var big = m_World.World.Instantiate(Load("Templates/BigTurret"));

        var gun = big.Transform.Find("Barrel")!.GameObject.GetComponent<Gun>()!;
        Assert.Equal("BigTurret", big.Name);
        Assert.Equal(9, gun.m_Damage);
        // Turret points this field at Barrel/Muzzle, and the override turns it to Barrel itself.
        Assert.Same(gun.Transform, gun.m_Muzzle);
        Assert.Same(gun, big.GetComponent<Holder>()!.m_Behaviour);
        // The base template is untouched.
        var plain = m_World.World.Instantiate(Load("Templates/Turret"));
        Assert.Equal(1, plain.Transform.Find("Barrel")!.GameObject.GetComponent<Gun>()!.m_Damage);
    }

    [Fact]
    public void Overrides_change_records_and_list_elements_field_by_field_and_a_list_given_whole_replaces()
    {
        m_World.WriteAsset("Templates/Rack", """
            { "name": "Rack", "components": [ { "type": "Holder", "m_Settings": { "m_Key": "a", "m_Levels": [1, 2] },
                "m_Tiers": [ { "m_Key": "x", "m_Levels": [1] }, { "m_Key": "y", "m_Levels": [2] } ] } ] }
            """);
        // The path "." means the root of the nested template. Merged gives m_Tiers as an object
        // keyed by index, which changes element 1 and keeps the other. Whole gives an array, which
        // replaces the list.
        m_World.WriteAsset("Templates/Racks", """
            { "name": "Racks", "children": [
                { "template": "Templates/Rack", "name": "Merged", "overrides": { ".": { "Holder": {
                    "m_Settings": { "m_Key": "b" }, "m_Tiers": { "1": { "m_Levels": [5, 6] } } } } } },
                { "template": "Templates/Rack", "name": "Whole", "overrides": { ".": { "Holder": {
                    "m_Tiers": [ { "m_Key": "z" } ] } } } } ] }
            """);

        var racks = m_World.World.Instantiate(Load("Templates/Racks"));

        var merged = racks.Transform.Find("Merged")!.GameObject.GetComponent<Holder>()!;
        Assert.Equal("b", merged.m_Settings.m_Key);
        Assert.Equal(new[] { 1f, 2f }, merged.m_Settings.m_Levels);
        // Element 1 keeps its key y, as only its levels were given. Inside it the levels are an
        // array and so are replaced whole, from 2 to 5 and 6.
        Assert.Equal(new[] { "x: 1", "y: 5 6" }, merged.m_Tiers.Select(t => t.m_Key + ": " + string.Join(" ", t.m_Levels)));
        var whole = racks.Transform.Find("Whole")!.GameObject.GetComponent<Holder>()!;
        Assert.Equal(new[] { "z" }, whole.m_Tiers.Select(t => t.m_Key));
        // A plain Rack placed afterwards still has its own values, so overrides apply to a copy
        // and not to the template's data.
        var plain = m_World.World.Instantiate(Load("Templates/Rack")).GetComponent<Holder>()!;
        Assert.Equal(new[] { "x", "y" }, plain.m_Tiers.Select(t => t.m_Key));
        Assert.Equal(new[] { 2f }, plain.m_Tiers[1].m_Levels);

        // Rack's two tiers have indices 0 and 1, so "2" is one past the end. An override by index
        // can change an element but not add one.
        m_World.WriteAsset("Templates/BadRack", """
            { "template": "Templates/Rack", "overrides": { ".": { "Holder": { "m_Tiers": { "2": { "m_Key": "w" } } } } } }
            """);
        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Instantiate(Load("Templates/BadRack")));
        Assert.Contains("no element 2 to override (the list has 2)", e.Message);
    }

    [Fact]
    public void Instantiating_under_an_inactive_parent_creates_without_enabling()
    {
        var parent = m_World.Make("Shelf", active: false);
        Journal.Clear();

        var turret = m_World.World.Instantiate(Load("Templates/Turret"), parent.Transform);

        Assert.Same(parent.Transform, turret.Transform.Parent);
        // An inactive parent holds back Enabled but not Create.
        Assert.Equal(new[] { "Turret.Create", "Barrel.Create" }, Journal.Take());
        parent.SetActive(true);
        // The journal was emptied above, so this also shows that activation runs no second Create.
        Assert.Equal(new[] { "Turret.Enabled", "Barrel.Enabled" }, Journal.Take());
    }

    [Fact]
    public void Fields_of_every_kind_read_from_a_template_and_assets_are_shared()
    {
        // Iron and Gold name each other, so a loader that had to finish one asset before handing
        // it to the other would never end.
        m_World.WriteAsset("Currencies/Iron", """{ "type": "TestCurrency", "m_Id": "iron", "m_Start": 3, "m_Next": { "asset": "Currencies/Gold" } }""");
        // The type is written with its namespace here and without it in Iron, and both forms are
        // accepted.
        m_World.WriteAsset("Currencies/Gold", """{ "type": "Engine.Tests.Scenes.TestCurrency", "m_Id": "gold", "m_Next": { "asset": "Currencies/Iron" } }""");
        // Null is allowed both as a list element and for m_Note. Holder does not declare m_Value
        // but inherits it through Probe, so inherited fields are read too.
        m_World.WriteAsset("Templates/Kit", """
            { "name": "Kit", "children": [ { "name": "Part", "components": [ { "type": "Gun", "enabled": false } ] } ],
              "components": [ { "type": "Holder",
                "m_Object": { "ref": "Part" }, "m_Transform": { "ref": "Part" }, "m_Gun": { "ref": "Part" },
                "m_Behaviour": { "ref": "Part", "component": "Gun" }, "m_Guns": [ { "ref": "Part" }, null ],
                "m_Currency": { "asset": "Currencies/Iron" }, "m_Template": { "asset": "Templates/Turret" },
                "m_Settings": { "m_Key": "kit", "m_Levels": [1, 2.5], "m_Favourite": { "ref": "Part" } },
                "m_Offset": [1, 2, 3], "m_Turn": [0, 90, 0], "m_Tint": "#FF000080", "m_Mode": "Burst", "m_Note": null,
                "m_Value": 42 } ] }
            """);

        var kit = m_World.World.Instantiate(Load("Templates/Kit"));

        var h = kit.GetComponent<Holder>()!;
        var part = kit.Transform.Find("Part")!.GameObject;
        var gun = part.GetComponent<Gun>()!;
        Assert.False(gun.Enabled);
        Assert.Same(part, h.m_Object);
        Assert.Same(part.Transform, h.m_Transform);
        Assert.Same(gun, h.m_Gun);
        Assert.Same(gun, h.m_Behaviour);
        Assert.Equal(new[] { gun, null }, h.m_Guns);
        Assert.Equal("kit", h.m_Settings.m_Key);
        Assert.Equal(new[] { 1f, 2.5f }, h.m_Settings.m_Levels);
        Assert.Same(gun, h.m_Settings.m_Favourite);
        Assert.Equal(new Vector3(1, 2, 3), h.m_Offset);
        // A turn of 90 degrees about y takes the x axis to -z, so Z is -1, compared to 5 decimals
        // because of rounding in the quaternion.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, h.m_Turn).Z, 5);
        Assert.Equal((1f, 0f, 0f), (h.m_Tint.R, h.m_Tint.G, h.m_Tint.B));
        // The last two hex digits are alpha: 80 is 128, which gives 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, h.m_Tint.A, 4);
        Assert.Equal(FireMode.Burst, h.m_Mode);
        Assert.Null(h.m_Note);
        Assert.Equal(42, h.m_Value);
        // Loading the same path again gives the same instance, whereas each placement gets objects
        // of its own.
        Assert.Same(Load("Templates/Turret"), h.m_Template);

        var iron = h.m_Currency!;
        Assert.Equal(("iron", 3, "gold"), (iron.m_Id, iron.m_Start, iron.m_Next!.m_Id));
        // Two steps round the cycle lead back to the same instance and not to a second Iron.
        Assert.Same(iron, iron.m_Next.m_Next);
        Assert.Same(iron, m_World.World.Assets.Load<TestCurrency>("Currencies/Iron"));
        // Iron was loaded first, yet gold leads, so the result does not follow loading order.
        Assert.Equal(new[] { "gold", "iron" }, m_World.World.Assets.LoadAll<TestCurrency>("Currencies").Select(c => c.m_Id));
        // The name comes from the file, with its capital letter, and not from m_Id.
        Assert.Equal("Iron", iron.Name);
    }
}
