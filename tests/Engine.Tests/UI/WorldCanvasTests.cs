/*
 * Tests which buttons a screen point reaches when canvases stand in the 3D world, and in which
 * order. WorldCanvas and Button build the scene, ScreenOf turns a canvas point into the screen
 * point where it is drawn, and Tap or HitNames sends that point back through the event system, so
 * drawing and hit testing must agree. Button handlers append to m_Log, which shows who reacted,
 * while m_Results holds the hits of the latest ray cast.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.UI;

/// <summary>
/// World-space canvases tapped through the camera. The camera sits 10 units behind the origin looking along +z;
/// expected screen points come from the drawing convention (canvas units times units per pixel, then the canvas
/// object's transform), projected by the camera.
/// </summary>
public sealed class WorldCanvasTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly Camera m_Camera;
    private readonly EventSystem m_Events;
    private readonly List<string> m_Log = new();
    private readonly List<UIRaycastResult> m_Results = new();

    public WorldCanvasTests()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        m_Camera = cameraObject.AddComponent<Camera>();
        m_Camera.IsMain = true;
        m_Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The parent is set before the placement, so position, angles and scale are local to it. The
    /// rect of 400 by 200 pixels at 0.01 units per pixel measures 4 by 2 units before scaling.
    /// </summary>
    private static Canvas WorldCanvas(string name, Vector3 position, Vector3 euler, Vector3 scale, float unitsPerPixel = 0.01f,
        Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerPixel = unitsPerPixel;
        return canvas;
    }

    /// <summary>
    /// Image and Button share one object, so the graphic of a hit carries the button's name. Among
    /// siblings, the one created later lies on top.
    /// </summary>
    private Button Button(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.OnPressed += () => m_Log.Add(name + " pressed");
        button.OnClick += () => m_Log.Add(name + " clicked");
        return button;
    }

    /// <summary>Where a canvas point shows on screen, by the way the backend draws world canvases.</summary>
    private Vector2 ScreenOf(Canvas canvas, Vector2 canvasPoint, Camera? camera = null)
    {
        float u = canvas.WorldUnitsPerPixel;
        // Pixels become local units before the transform applies: (50, 20) at 0.01 is (0.5, 0.2,
        // 0).
        var world = canvas.Transform.TransformPoint(new Vector3(canvasPoint.X * u, canvasPoint.Y * u, 0f));
        var s = (camera ?? m_Camera).WorldToScreenPoint(world);
        // A point behind the camera can still project to screen coordinates, but a ray cast
        // forward from there would not lead back to it.
        Assert.True(s.Z > 0f, "the point must lie in front of the camera");
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Press and release get a frame each at the same point, so that a click can form over the
    /// pressed control.
    /// </summary>
    private void Tap(Vector2 at)
    {
        m_World.World.Input.SetPointer(true, at);
        m_World.Step();
        m_World.World.Input.SetPointer(false, at);
        m_World.Step();
    }

    /// <summary>
    /// Each cast replaces the content of m_Results, which a test may inspect afterwards; the names
    /// are copied into a list of their own.
    /// </summary>
    private List<string> HitNames(Vector2 at)
    {
        m_Events.RaycastAll(at, m_Results);
        return m_Results.Select(r => r.Graphic.GameObject.Name).ToList();
    }

    /// <summary>
    /// The uneven scales in the third and fourth rows expose a mix-up of axes: in the third, (50,
    /// 20) at 0.02 is (1, 0.4), which the scale turns into (2, 0.4) before rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, bool> Placements => new()
    {
        // position, Euler angles, scale, units per pixel, under a rotated and scaled parent
        { Vector3.Zero, Vector3.Zero, Vector3.One, 0.01f, false },
        { new(1f, -0.5f, 2f), new(0f, 30f, 0f), new(1.5f, 1.5f, 1.5f), 0.01f, false },
        { new(-1f, 1f, 3f), new(40f, -20f, 10f), new(2f, 1f, 1f), 0.02f, false },
        { new(0f, 0.5f, 1f), new(-25f, 15f, 0f), new(1f, 1.4f, 1f), 0.005f, true },
        // Seen from behind: the canvas faces away from the camera.
        { new(0.5f, 0f, 0f), new(0f, 160f, 0f), Vector3.One, 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_world_button_takes_taps_inside_its_rect_wherever_the_canvas_is_placed(Vector3 position, Vector3 euler,
        Vector3 scale, float unitsPerPixel, bool parented)
    {
        Transform? parent = null;
        if (parented)
        {
            var p = new GameObject("Parent");
            p.Transform.Position = new Vector3(0.3f, -0.2f, 0.5f);
            p.Transform.Rotation = MathX.Euler(new Vector3(10f, -30f, 0f));
            // The parent's scale is uniform, so the rotated canvas beneath it is not sheared.
            p.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
            parent = p.Transform;
        }
        var canvas = WorldCanvas("Canvas", position, euler, scale, unitsPerPixel, parent);
        // Off-centre, so a wrong origin, flip or axis shows.
        var centre = new Vector2(50, 20);
        var size = new Vector2(120, 60);
        Button("B", canvas.GameObject, centre, size);
        m_World.Step();

        Tap(ScreenOf(canvas, centre));
        Assert.Equal(new[] { "B pressed", "B clicked" }, m_Log);

        // The button's edges lie at 0.5 of its size from the centre, so 0.45 and 0.55 straddle
        // each corner. For the upper right one at (110, 50), the points are (104, 47) and (116,
        // 53).
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
        {
            var inside = centre + corner * size * 0.45f;
            var outside = centre + corner * size * 0.55f;
            Assert.Equal(new[] { "B" }, HitNames(ScreenOf(canvas, inside)));
            Assert.Empty(HitNames(ScreenOf(canvas, outside)));
        }
        // The mirror image of the centre (a y or x flip) is off the button.
        Assert.Empty(HitNames(ScreenOf(canvas, new Vector2(centre.X, -centre.Y))));
        // The button spans x from -10 to 110 and y from -10 to 50, so x = -50 misses it by 40 and
        // y = -20 above by 10.
        Assert.Empty(HitNames(ScreenOf(canvas, new Vector2(-centre.X, centre.Y))));
    }

    [Fact]
    public void Overlay_targets_come_first_then_world_canvases_nearest_first_each_top_first()
    {
        // Hierarchy order puts the far canvas last (drawn later), which must not lift it above the near one.
        var near = WorldCanvas("Near", new Vector3(0, 0, 0), Vector3.Zero, Vector3.One);
        var far = WorldCanvas("Far", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One);
        Button("NearLow", near.GameObject, Vector2.Zero, new(300, 150));
        Button("NearTop", near.GameObject, Vector2.Zero, new(100, 50));
        Button("FarButton", far.GameObject, Vector2.Zero, new(400, 200));

        var overlay = new GameObject("Overlay");
        overlay.AddComponent<RectTransform>();
        overlay.AddComponent<Canvas>();
        overlay.AddComponent<GraphicRaycaster>();
        Button("OverlayButton", overlay, Vector2.Zero, new(100, 100));
        m_World.Step();

        // The camera's axis meets the screen here, so canvases centred on that axis all lie under
        // this point.
        var centre = new Vector2(270, 480);
        Assert.Equal(new[] { "OverlayButton", "NearTop", "NearLow", "FarButton" }, HitNames(centre));
        Assert.Equal(0f, m_Results[0].Distance);
        // The near canvas is 10 units from the camera and the far one 15; NearTop and NearLow
        // share a plane, so sibling order ranks those two.
        Assert.True(m_Results[1].Distance < m_Results[3].Distance);
        // The near canvas has no GraphicRaycaster: a world canvas can be hit without one, and its
        // result then names none.
        Assert.Null(m_Results[1].Raycaster);

        // With the overlay gone the tap goes to the topmost world button alone; NearLow is hit as
        // well but logs nothing.
        overlay.SetActive(false);
        Tap(centre);
        Assert.Equal(new[] { "NearTop pressed", "NearTop clicked" }, m_Log);

        // Moving the far canvas in front reorders by distance, not by hierarchy.
        far.Transform.Position = new Vector3(0, 0, -2);
        // At z = -2 the far canvas is 8 units away against 10 for the near one. No frame runs in
        // between, so the cast uses the current transform.
        Assert.Equal(new[] { "FarButton", "NearTop", "NearLow" }, HitNames(centre));
    }

    [Fact]
    public void A_group_that_lets_ray_casts_through_passes_the_tap_to_the_canvas_behind()
    {
        var near = WorldCanvas("Near", Vector3.Zero, Vector3.Zero, Vector3.One);
        var far = WorldCanvas("Far", new Vector3(0, 0, 4), Vector3.Zero, Vector3.One);
        Button("NearButton", near.GameObject, Vector2.Zero, new(200, 100));
        Button("FarButton", far.GameObject, Vector2.Zero, new(200, 100));
        var group = near.GameObject.AddComponent<CanvasGroup>();
        m_World.Step();
        var centre = new Vector2(270, 480);

        // The group sits on the canvas object and covers the button below it, which now drops out
        // of the hits and leaves the tap to the far one.
        group.BlocksRaycasts = false;
        Tap(centre);
        Assert.Equal(new[] { "FarButton pressed", "FarButton clicked" }, m_Log);

        // Blocking but not interactable: the press stops at the near button, which ignores it.
        m_Log.Clear();
        group.BlocksRaycasts = true;
        group.Interactable = false;
        Tap(centre);
        Assert.Empty(m_Log);
        // Interactable has no effect on the hit list. The near button stays first and so keeps the
        // tap from the far one.
        Assert.Equal("NearButton", HitNames(centre)[0]);
    }

    [Fact]
    public void The_release_goes_to_the_pressed_world_button_and_clicks_only_over_it()
    {
        var canvas = WorldCanvas("Canvas", Vector3.Zero, new Vector3(0, 20, 0), Vector3.One);
        var button = Button("B", canvas.GameObject, Vector2.Zero, new(100, 100));
        // The log has no entry of its own for a release, so this recorder on the button's object
        // adds one.
        button.GameObject.AddComponent<UpRecorder>().Log = m_Log;
        m_World.Step();

        var on = ScreenOf(canvas, Vector2.Zero);
        // The button ends 50 pixels from the centre, so 150 is off it but still on the canvas,
        // which reaches to 200.
        var off = ScreenOf(canvas, new Vector2(150, 0));
        m_World.World.Input.SetPointer(true, on);
        m_World.Step();
        m_World.World.Input.SetPointer(false, off);
        m_World.Step();
        // No "B clicked" may appear: the pressed button hears of the release wherever it happens,
        // but a click needs the pointer over it.
        Assert.Equal(new[] { "B pressed", "B released" }, m_Log);
    }

    [Fact]
    public void Canvases_that_cannot_be_seen_take_no_taps()
    {
        // One cause for each canvas: it stands behind the camera at z = -10, its plane runs along
        // the view ray, its zero scale cannot be inverted, its layer is culled, or it is disabled.
        var behind = WorldCanvas("Behind", new Vector3(0, 0, -20), Vector3.Zero, Vector3.One);
        var edgeOn = WorldCanvas("EdgeOn", new Vector3(0, 0, 2), new Vector3(0, 90, 0), Vector3.One);
        var squashed = WorldCanvas("Squashed", new Vector3(0, 0, 3), Vector3.Zero, Vector3.Zero);
        var culled = WorldCanvas("Culled", new Vector3(0, 0, 4), Vector3.Zero, Vector3.One);
        culled.GameObject.Layer = 5;
        var off = WorldCanvas("Off", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One);
        foreach (var c in new[] { behind, edgeOn, squashed, culled, off }) Button(c.GameObject.Name + "Button", c.GameObject, Vector2.Zero, new(200, 200));
        m_Camera.CullingMask = ~(1 << 5);
        off.Enabled = false;
        m_World.Step();

        Assert.Empty(HitNames(new Vector2(270, 480)));
        Assert.False(m_Events.IsPointerOverUI(new Vector2(270, 480)));
        // The counter-check: once enabled, this canvas is hit at the same point, so the empty
        // result above was not due to a badly chosen point.
        off.Enabled = true;
        Assert.Equal(new[] { "OffButton" }, HitNames(new Vector2(270, 480)));
    }

    [Fact]
    public void A_canvas_drawn_by_a_later_camera_is_tapped_through_it_and_lies_above_the_main_cameras_canvases()
    {
        // As in the game: the main camera leaves the UI layer to a second camera that draws on top.
        const int uiLayer = 5;
        m_Camera.CullingMask = ~(1 << uiLayer);
        var overlayCamera = new GameObject("OverlayCamera");
        overlayCamera.Transform.Position = new Vector3(2, 0, -10);
        var second = overlayCamera.AddComponent<Camera>();
        second.CullingMask = 1 << uiLayer;
        // Camera depth outranks distance: the UI canvas is 16 units from its camera and the scene
        // canvas 10 from the main one, yet UIButton comes first.
        second.Depth = 1;

        var ui = WorldCanvas("UICanvas", new Vector3(2, 0, 6), Vector3.Zero, Vector3.One);
        // Only the canvas object is given the layer, not the button under it, so the canvas
        // decides which camera serves the tap.
        ui.GameObject.Layer = uiLayer;
        Button("UIButton", ui.GameObject, Vector2.Zero, new(100, 100));
        var scene = WorldCanvas("SceneCanvas", new Vector3(0, 0, 0), Vector3.Zero, new Vector3(3, 3, 3));
        Button("SceneButton", scene.GameObject, Vector2.Zero, new(400, 200));
        m_World.Step();

        var at = ScreenOf(ui, Vector2.Zero, second);
        Assert.Equal(new[] { "UIButton", "SceneButton" }, HitNames(at));
        // Through the main camera that screen point would miss the small button: it really went through the second.
        var throughMain = m_Camera.ScreenPointToRay(at);
        Assert.True(WorldCanvasHit.TryIntersect(ui, throughMain, out var p, out _));
        // The point is the screen centre, where the main camera's ray meets the canvas plane at
        // world x = 0. The canvas is centred on x = 2, so p.X is about -200, far beyond the
        // button's half width of 50.
        Assert.True(MathF.Abs(p.X) > 50f);
    }

    [Fact]
    public void A_raycaster_on_a_world_canvas_casts_through_the_camera_and_switches_taps_off_when_disabled()
    {
        var canvas = WorldCanvas("Canvas", Vector3.Zero, Vector3.Zero, Vector3.One);
        var raycaster = canvas.GameObject.AddComponent<GraphicRaycaster>();
        Button("B", canvas.GameObject, new Vector2(100, 0), new(100, 100));
        m_World.Step();
        var at = ScreenOf(canvas, new Vector2(100, 0));

        raycaster.Raycast(at, m_Results);
        Assert.Equal("B", Assert.Single(m_Results).Graphic.GameObject.Name);
        Assert.Same(raycaster, HitResult(at).Raycaster);

        // Disabling the raycaster silences the whole canvas; it does not fall back to being hit as
        // a canvas without one.
        raycaster.Enabled = false;
        Tap(at);
        Assert.Empty(m_Log);
        Assert.Empty(HitNames(at));
    }

    /// <summary>
    /// Single also proves that a canvas with its own raycaster is not reported twice.
    /// </summary>
    private UIRaycastResult HitResult(Vector2 at)
    {
        m_Events.RaycastAll(at, m_Results);
        return Assert.Single(m_Results);
    }

    [Fact]
    public void The_hit_point_is_in_canvas_units_and_the_distance_along_the_ray()
    {
        var canvas = WorldCanvas("Canvas", new Vector3(0, 0, 5), Vector3.Zero, new Vector3(2, 2, 2), 0.01f);
        // The direction has length 1, so the distance is in world units: from z = -5 to the canvas
        // at z = 5 is 10.
        var ray = new Ray(new Vector3(1f, 0.5f, -5f), Vector3.UnitZ);
        Assert.True(WorldCanvasHit.TryIntersect(canvas, ray, out var point, out float distance));
        // 1 world unit across a canvas scaled 2 at 0.01 units per canvas unit is 50 canvas units.
        Assert.Equal(50f, point.X, 3);
        Assert.Equal(25f, point.Y, 3);
        Assert.Equal(10f, distance, 3);
        // This ray starts beyond the canvas and points away from it; a crossing behind the origin
        // does not count.
        Assert.False(WorldCanvasHit.TryIntersect(canvas, new Ray(new Vector3(0, 0, 6), Vector3.UnitZ), out _, out _));
    }
}

/// <summary>Records the release the pressed control receives.</summary>
public sealed class UpRecorder : Behaviour, IPointerUpHandler
{
    /// <summary>
    /// While no list is assigned, releases are dropped without an error.
    /// </summary>
    public List<string>? Log { get; set; }
    public void OnPointerUp(PointerEvent e) => Log?.Add(GameObject.Name + " released");
}
