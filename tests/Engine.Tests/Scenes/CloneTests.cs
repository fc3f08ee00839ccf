/*
 * Checks that Instantiate makes a deep copy of an object tree. The constructor builds Source with
 * two children and fills a Holder with many kinds of reference, some inside the tree and some to
 * an object outside it. Each test then copies Source and compares the result, using Probe.Hook to
 * see the state at the moment a creation hook runs and Journal to see the order of the hooks.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Scenes;

public sealed class CloneTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly GameObject m_Source;
    private readonly Holder m_Holder;
    /// <summary>
    /// Lies outside Source, so a copy must go on pointing at this very object.
    /// </summary>
    private readonly Gun m_Outside;

    public CloneTests()
    {
        m_Outside = m_World.Make<Gun>("Outside");
        m_Source = m_World.Make("Source");
        m_Source.LayerName = "Worker";
        m_Source.Transform.LocalPosition = new Vector3(1, 2, 3);
        m_Holder = m_Source.AddComponent<Holder>();
        var part = m_World.Make("Part", m_Source);
        part.Transform.LocalPosition = new Vector3(0, 0, 1);
        var gun = part.AddComponent<Gun>();
        gun.m_Damage = 4;
        gun.m_Muzzle = part.Transform;
        // Disabled, so the copy should log Part.Create with no Part.Enabled, and the flag itself
        // must be copied.
        gun.Enabled = false;
        m_World.Make<Probe>("Off", m_Source).GameObject.SetActive(false);

        m_Holder.m_Object = part;
        m_Holder.m_Transform = m_Source.Transform;
        m_Holder.m_Gun = gun;
        m_Holder.m_Behaviour = m_Outside;
        // Mixes an inside reference, an outside one and a null, since each must be handled by its
        // own rule within one list.
        m_Holder.m_Guns = new List<Gun?> { gun, m_Outside, null };
        m_Holder.m_Settings = new Settings { m_Key = "k", m_Levels = [1, 2], m_Favourite = gun };
        m_Holder.m_Mode = FireMode.Burst;
        m_Holder.m_Value = 7;
        // Set to a value other than 0 to show that it is not copied: the copy has to start again
        // at 0.
        m_Holder.RuntimeCounter = 99;
        // Lets the source's own hooks run first, then empties the journal, so the tests see
        // entries from the copy alone.
        m_World.Step();
        Journal.Clear();
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_copy_points_its_internal_references_at_itself_and_keeps_outside_ones()
    {
        Gun? gunSeenAtCreate = null;
        // Catches the gun reference during Create, which shows that references are already
        // redirected when the first hook runs.
        Probe.Hook = (p, hook) => { if (p is Holder h && hook == "Create") gunSeenAtCreate = h.m_Gun; };

        var copy = m_World.World.Instantiate(m_Source);

        // The parent comes before its children. Off is inactive and Part's gun disabled, so both
        // are created but not enabled.
        Assert.Equal(new[] { "Source.Create", "Source.Enabled", "Part.Create", "Off.Create" }, Journal.Take());
        var h = copy.GetComponent<Holder>()!;
        var part = copy.Transform.Find("Part")!.GameObject;
        var gun = part.GetComponent<Gun>()!;
        Assert.NotSame(m_Holder, h);
        Assert.Same(gun, gunSeenAtCreate);
        Assert.Same(part, h.m_Object);
        Assert.Same(copy.Transform, h.m_Transform);
        Assert.Same(gun, h.m_Gun);
        Assert.Same(m_Outside, h.m_Behaviour);
        Assert.Equal(new Gun?[] { gun, m_Outside, null }, h.m_Guns);
        // The list and the settings must be new objects; otherwise an edit to the copy would
        // change the source.
        Assert.NotSame(m_Holder.m_Guns, h.m_Guns);
        Assert.NotSame(m_Holder.m_Settings, h.m_Settings);
        Assert.Equal("k", h.m_Settings.m_Key);
        Assert.Equal(new[] { 1f, 2f }, h.m_Settings.m_Levels);
        Assert.Same(gun, h.m_Settings.m_Favourite);
        Assert.Equal((FireMode.Burst, 7, 0), (h.m_Mode, h.m_Value, h.RuntimeCounter));
        Assert.Equal((4, false), (gun.m_Damage, gun.Enabled));
        Assert.Same(part.Transform, gun.m_Muzzle);
        Assert.False(copy.Transform.Find("Off")!.GameObject.ActiveSelf);
        Assert.Equal("Worker", copy.LayerName);
        Assert.Equal(new Vector3(0, 0, 1), part.Transform.LocalPosition);

        // The source is untouched.
        Assert.Same(m_Holder.m_Object, m_Source.Transform.Find("Part")!.GameObject);
        Assert.Same(m_Source.Transform.Find("Part")!.GameObject.GetComponent<Gun>(), m_Holder.m_Settings.m_Favourite);
    }

    [Fact]
    public void A_copy_placed_at_a_position_is_there_when_its_creation_hooks_run()
    {
        var parent = m_World.Make("Parent");
        // The parent sits far from the origin so that the two readings differ: a position taken as
        // local would end up at (105, 0, 5).
        parent.Transform.Position = new Vector3(100, 0, 0);
        var seen = Vector3.Zero;
        Probe.Hook = (p, hook) => { if (p is Holder && hook == "Create") seen = p.Transform.Position; };

        var copy = m_World.World.Instantiate(m_Source, new Vector3(5, 0, 5), Quaternion.Identity, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        // Parent and position are both applied before Create runs. The variable starts at zero, so
        // a hook that did not run would also fail here.
        Assert.Equal(new Vector3(5, 0, 5), seen);
    }
}
