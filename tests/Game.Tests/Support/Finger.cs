using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The player's finger on the window: the stick and taps, fed through the engine's input and found by the UI's own
/// raycast. A tap on a widget that something else covers, or that the raycast cannot reach, fails the test.
/// </summary>
public static class Finger
{
    // Window pixels, origin at the bottom left: a press on the lower middle, clear of the HUD buttons.
    public static readonly Vector2 StickPress = new(270, 300);

    // Past the knob's travel: full speed, the base follows the finger.
    private const float StickReach = 150f;

    /// <summary>Holds the stick toward <paramref name="target"/> until <paramref name="arrived"/>, then lets go.</summary>
    public static void WalkToward(GameHarness game, Vector3 target, Func<bool> arrived, int maxFrames = 240)
    {
        var player = Player.Instance!;
        var d = target - player.Transform.Position;
        var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
        PressStick(game);
        HoldStick(game, dir);
        Assert.True(game.RunUntil(arrived, maxFrames), $"the walk toward {target} did not arrive; the player is at {player.Transform.Position}");
        ReleaseStick(game, dir);
    }

    /// <summary>Puts the finger down where the stick is taken, for one frame.</summary>
    public static void PressStick(TestRig game)
    {
        game.World.Input.SetPointer(true, StickPress);
        game.Step();
    }

    /// <summary>Drags the held finger toward a ground direction (x east, y north), full tilt; the next frames run with it.</summary>
    public static void HoldStick(TestRig game, Vector2 direction) =>
        game.World.Input.SetPointer(true, StickPress + MathX.SafeNormalize(direction) * StickReach);

    /// <summary>Lifts the finger off the stick and lets two frames run.</summary>
    public static void ReleaseStick(TestRig game, Vector2 direction = default)
    {
        game.World.Input.SetPointer(false, StickPress + MathX.SafeNormalize(direction) * StickReach);
        game.Step(2);
    }

    /// <summary>A press and release on the middle of a UI element, as a finger taps it; fails when the element is covered or out of reach.</summary>
    public static void Tap(TestRig game, GameObject element) => Tap(game, Aim(game, element));

    /// <summary>A tap on the element a component sits on, on an overlay or a world canvas.</summary>
    public static void Tap(TestRig game, Component element) => Tap(game, element.GameObject);

    /// <summary>A press and release at a window point, on whatever is there.</summary>
    public static void Tap(TestRig game, Vector2 at)
    {
        game.World.Input.SetPointer(true, at);
        game.Step();
        game.World.Input.SetPointer(false, at);
        game.Step();
    }

    /// <summary>A tap as soon as the element takes it (a pop-up fading in, a HUD coming back); fails naming what covers it past the bound.</summary>
    public static void TapWhenReachable(TestRig game, GameObject element, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames && !Reaches(game, element); i++) game.Step();
        Tap(game, element);
    }

    /// <summary>
    /// The window point a finger aims at to press an element: the middle of what of it shows in the window, where the
    /// raycast's top target must be the element or one of its children. Fails the test, naming what is there, when not.
    /// </summary>
    public static Vector2 Aim(TestRig game, GameObject element)
    {
        Assert.True(element.IsAlive(), "the element to tap is gone");
        var rect = element.GetComponent<RectTransform>();
        Assert.True(rect != null, element.Name + " has no rectangle to tap");
        Assert.True(element.ActiveInHierarchy, PathOf(element) + " is not on screen");
        var at = AimPoint(game, rect!);
        Assert.True(at != null, $"{PathOf(element)} shows nowhere in the {game.World.Input.ScreenSize} window");
        var top = TopTarget(game, at!.Value);
        Assert.True(top != null && top.Transform.IsChildOf(element.Transform),
            $"a tap at {at} on {PathOf(element)} lands on {(top == null ? "nothing" : PathOf(top))}");
        return at.Value;
    }

    /// <summary>Whether a tap on the element would reach it.</summary>
    public static bool Reaches(TestRig game, GameObject element)
    {
        if (!element.IsAlive() || !element.ActiveInHierarchy) return false;
        var rect = element.GetComponent<RectTransform>();
        var at = rect != null ? AimPoint(game, rect) : null;
        var top = at != null ? TopTarget(game, at.Value) : null;
        return top != null && top.Transform.IsChildOf(element.Transform);
    }

    /// <summary>The middle of the part of an element inside the window; null when none of it is.</summary>
    private static Vector2? AimPoint(TestRig game, RectTransform rect)
    {
        var screen = game.World.Input.ScreenSize;
        var centre = ScreenCentre(rect);
        bool inside = centre.X >= 0f && centre.Y >= 0f && centre.X <= screen.X && centre.Y <= screen.Y;
        if (inside || rect.Canvas!.RenderMode == CanvasRenderMode.WorldSpace) return inside ? centre : null;
        var r = rect.WorldRect;
        var min = Vector2.Max(r.Min, Vector2.Zero);
        var max = Vector2.Min(new Vector2(r.XMax, r.YMax), screen);
        if (max.X <= min.X || max.Y <= min.Y) return null;
        return (min + max) / 2f;
    }

    /// <summary>The raycast's top target at a window point, as the event system would press it; null when no UI is there.</summary>
    public static GameObject? TopTarget(TestRig game, Vector2 at)
    {
        var events = game.World.FindObjectOfType<EventSystem>();
        if (events == null) return null;
        var results = new List<UIRaycastResult>();
        events.RaycastAll(at, results);
        return results.Count > 0 ? results[0].Graphic.GameObject : null;
    }

    /// <summary>Where the middle of a UI element shows in the window, on an overlay or a world canvas.</summary>
    public static Vector2 ScreenCentre(RectTransform element)
    {
        var canvas = element.Canvas!;
        var c = element.WorldRect.Center;
        if (canvas.RenderMode != CanvasRenderMode.WorldSpace) return c;
        var camera = WorldCanvasHit.ViewingCamera(canvas)!;
        float u = canvas.WorldUnitsPerPixel;
        var s = camera.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(c.X * u, c.Y * u, 0f)));
        return new Vector2(s.X, s.Y);
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
