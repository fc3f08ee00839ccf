/*
 * Drives pointer input through a whole world and checks which control receives it. Press and
 * Release set the pointer state and step one frame, in which the EventSystem raycasts the canvases
 * and calls the handlers. Buttons made by the Button helper report to m_Events, which the tests
 * compare in order. Objects are laid out in canvas units, while pointer positions are in pixels at
 * half that scale.
 */
using System.Numerics;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core.UI;

public sealed class EventSystemTests : IDisposable
{
    // Centre of the 540 x 960 window; buttons are 200 x 200 units = 100 x 100 px.
    private static readonly Vector2 s_Centre = new(270, 480);
    private static readonly Vector2 s_Outside = new(20, 20);

    private readonly TestWorld m_World = new();
    private readonly GameObject m_Canvas;
    private readonly List<string> m_Events = new();

    public EventSystemTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        m_Canvas = UiBuilder.Canvas();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Without a parent the button goes on the shared canvas. Siblings made later are drawn on top,
    /// so the order of calls matters in the tests.
    /// </summary>
    private Button Button(string name, Vector2 position, GameObject? parent = null)
    {
        var b = UiBuilder.Button(name, parent ?? m_Canvas, position, new(200, 200));
        b.OnPressed += () => m_Events.Add(name + " pressed");
        b.OnClick += () => m_Events.Add(name + " clicked");
        return b;
    }

    private void Press(Vector2 at)
    {
        // Setting the pointer only stores the state; the events come from the step that follows.
        m_World.World.Input.SetPointer(true, at);
        m_World.Step();
    }

    private void Release(Vector2 at)
    {
        m_World.World.Input.SetPointer(false, at);
        m_World.Step();
    }

    [Fact]
    public void A_press_goes_to_the_top_target_and_a_release_over_it_clicks()
    {
        Button("Below", default);
        // An offset of 40 units is 20 px, so Above spans x 240 to 340 and Below 220 to 320. Both
        // cover the centre at 270.
        Button("Above", new(40, 0)); // later sibling: drawn on top
        m_World.Step();

        Press(s_Centre);
        Release(s_Centre);
        Assert.Equal(new[] { "Above pressed", "Above clicked" }, m_Events);

        m_Events.Clear();
        Press(s_Centre - new Vector2(40, 0)); // only the lower one is under the pointer here: 230 < 240
        Release(s_Centre - new Vector2(40, 0));
        Assert.Equal(new[] { "Below pressed", "Below clicked" }, m_Events);
    }

    [Theory]
    [InlineData(true, false, "A pressed")]           // dragged off and released outside
    [InlineData(false, true, "A pressed")]           // released over another button
    [InlineData(false, false, "A pressed,A clicked")] // released where it was pressed
    public void The_release_goes_to_the_pressed_control_and_clicks_only_over_it(bool releaseOutside, bool releaseOverOther, string expected)
    {
        var a = Button("A", new(-300, 0));
        Button("B", new(300, 0));
        var ups = new List<string>();
        a.GameObject.AddComponent<UpRecorder>().Seen = ups;
        m_World.Step();

        // 300 units are 150 px, so A is centred at x 120 and B at 420, with a gap between them.
        var aAt = s_Centre + new Vector2(-150, 0);
        var bAt = s_Centre + new Vector2(150, 0);
        Press(aAt);
        // The pointer moves over B while held in every case; the last case goes back to A before
        // the release and must still click.
        m_World.World.Input.SetPointer(true, bAt);
        m_World.Step();
        Release(releaseOutside ? s_Outside : releaseOverOther ? bAt : aAt);

        Assert.Equal(expected.Split(','), m_Events);
        // The up event reaches A wherever the release happens, even when no click follows.
        Assert.Equal(new[] { "A up" }, ups);
    }

    private sealed class UpRecorder : Behaviour, IPointerUpHandler
    {
        public List<string>? Seen;
        public void OnPointerUp(PointerEvent e) => Seen?.Add(Name + " up");
    }

    [Fact]
    public void A_press_that_starts_outside_never_clicks()
    {
        Button("A", default);
        m_World.Step();

        // Nothing was pressed here, so the release over A has no pressed control to match.
        Press(s_Outside);
        Release(s_Centre);
        Assert.Empty(m_Events);
    }

    [Fact]
    public void A_plain_image_on_top_blocks_but_a_non_blocking_group_lets_the_press_through()
    {
        Button("Below", default);
        var cover = UiBuilder.Centered("Cover", m_Canvas, default, new(400, 400)).GameObject;
        // The image handles no events, yet as the topmost graphic it takes the hit and keeps it
        // from Below.
        cover.AddComponent<Image>();
        m_World.Step();

        Press(s_Centre);
        Release(s_Centre);
        Assert.Empty(m_Events);

        // The same cover stays on top, but its group now takes it out of the raycast, so Below
        // gets both events.
        cover.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Press(s_Centre);
        Release(s_Centre);
        Assert.Equal(new[] { "Below pressed", "Below clicked" }, m_Events);
    }

    [Fact]
    public void A_non_interactable_group_keeps_the_press_but_gives_no_click()
    {
        var group = UiBuilder.Centered("Group", m_Canvas, default, new(400, 400)).GameObject;
        group.AddComponent<CanvasGroup>().Interactable = false;
        Button("Inside", default, group);
        m_World.Step();

        Press(s_Centre);
        Release(s_Centre);
        // The list is empty, so the group holds back OnPressed as well as OnClick.
        Assert.Empty(m_Events);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_and_disabled_raycasters_are_skipped()
    {
        Button("Low", default);
        var top = UiBuilder.Canvas("Top", sortingOrder: 5);
        Button("High", default, top);
        var results = new List<UIRaycastResult>();
        m_World.Step();

        var events = EventSystem.Current!;
        events.RaycastAll(s_Centre, results);
        Assert.Equal(new[] { "High", "Low" }, results.Select(r => r.Graphic.Name));

        top.GetComponent<GraphicRaycaster>()!.Enabled = false;
        // The same list is passed again and ends up with Low alone, so RaycastAll replaces earlier
        // results instead of adding to them.
        events.RaycastAll(s_Centre, results);
        Assert.Equal(new[] { "Low" }, results.Select(r => r.Graphic.Name));
        Assert.False(events.IsPointerOverUI(s_Outside));
    }

    [Fact]
    public void Among_canvases_of_one_sorting_order_the_one_drawn_last_is_hit_first()
    {
        // With equal sorting orders the tie goes to the canvas made last, so the expected list
        // runs from B11 down to B0. Twelve of them make it unlikely that an unstable sort passes
        // by luck.
        var canvases = Enumerable.Range(0, 12).Select(i => UiBuilder.Canvas("Canvas" + i)).ToList();
        for (int i = 0; i < canvases.Count; i++) Button("B" + i, default, canvases[i]);
        m_World.Step();

        var results = new List<UIRaycastResult>();
        EventSystem.Current!.RaycastAll(s_Centre, results);
        Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(i => "B" + i), results.Select(r => r.Graphic.Name));
    }
}
