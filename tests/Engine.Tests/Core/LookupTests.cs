/*
 * Checks how the world finds objects by component type and by name. The tests build a small tree
 * through TestWorld, then compare the names a lookup returns, order included, with a fixed list.
 * xUnit makes a new instance for each test and disposes it afterwards, so a tree built in one test
 * is not seen by the next.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Find_objects_of_type_goes_by_class_or_interface_in_hierarchy_order_with_or_without_inactive()
    {
        var first = m_World.Make("First");
        var second = m_World.Make<Probe>("Second").GameObject;
        m_World.Make<MarkedProbe>("First.A", first);
        m_World.Make("First.B", first, active: false).AddComponent<MarkedProbe>();
        // First.B.1 is active itself but sits under the inactive First.B, so the default searches
        // must leave it out as well.
        m_World.Make<Probe>("First.B.1", first.Transform.Find("First.B")!.GameObject);
        first.AddComponent<Probe>(); // created last, found first
        m_World.Make<MarkedProbe>("Second.A", second);

        // MarkedProbe derives from Probe, so both kinds match. The order is depth first: a parent,
        // its children, then the next root.
        Assert.Equal(new[] { "First", "First.A", "Second", "Second.A" }, Names(m_World.World.FindObjectsOfType<Probe>()));
        Assert.Equal(new[] { "First", "First.A", "First.B", "First.B.1", "Second", "Second.A" },
            Names(m_World.World.FindObjectsOfType<Probe>(includeInactive: true)));
        Assert.Equal(new[] { "First.A", "Second.A" }, Names(m_World.World.FindObjectsOfType<IMarker>()));
        Assert.Equal(new[] { "First.A", "First.B", "Second.A" }, Names(m_World.World.FindObjectsOfType<IMarker>(includeInactive: true)));
        Assert.Equal("First.A", ((Probe)m_World.World.FindObjectOfType<IMarker>()!).Name);
        Assert.Equal(new[] { "First", "First.A" }, Names(first.GetComponentsInChildren<Probe>()));
    }

    /// <summary>
    /// T may be an interface such as IMarker, and C# has no direct cast from an open T to a class,
    /// hence the step through object.
    /// </summary>
    private static string[] Names<T>(IEnumerable<T> items) => items.Select(i => ((Component)(object)i!).Name).ToArray();

    [Fact]
    public void Game_object_find_returns_the_first_active_object_with_the_name()
    {
        var hidden = m_World.Make("Lid", active: false);
        var a = m_World.Make("Box");
        var nested = m_World.Make("Lid", a);
        m_World.Make("Deep", nested);

        Assert.Same(a, GameObject.Find("Box"));
        Assert.Same(nested, GameObject.Find("Lid"));
        Assert.Same(hidden, m_World.World.FindObject("Lid", includeInactive: true));
        Assert.Null(GameObject.Find("Nobody"));
        Assert.Equal("Deep", a.Transform.Find("Lid/Deep")!.Name);
        // Find follows a path from the direct children, so a grandchild's bare name gives null,
        // while FindDeep searches further down.
        Assert.Null(a.Transform.Find("Deep"));
        Assert.Equal("Deep", a.Transform.FindDeep("Deep")!.Name);

        // Lid and Deep go out of reach together with Box, because both sit below it.
        a.SetActive(false);
        Assert.Null(GameObject.Find("Box"));
        Assert.Null(GameObject.Find("Lid"));
        Assert.Null(GameObject.Find("Deep"));
    }
}
