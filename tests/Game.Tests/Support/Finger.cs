using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>The player's finger on the window: the stick and taps, fed through the engine's input.</summary>
public static class Finger
{
    // Window pixels, origin at the bottom left: a press on the lower middle, clear of the HUD buttons.
    public static readonly Vector2 StickPress = new(270, 300);

    /// <summary>Holds the stick toward <paramref name="target"/> until <paramref name="arrived"/>, then lets go.</summary>
    public static void WalkToward(GameHarness game, Vector3 target, Func<bool> arrived, int maxFrames = 240)
    {
        var player = Player.Instance!;
        var input = game.World.Input;
        var d = target - player.Transform.Position;
        var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
        input.SetPointer(true, StickPress);
        game.Step();
        // Well past the knob's travel: full speed, the base follows the finger.
        input.SetPointer(true, StickPress + dir * 150f);
        Assert.True(game.RunUntil(arrived, maxFrames), $"the walk toward {target} did not arrive; the player is at {player.Transform.Position}");
        input.SetPointer(false, StickPress + dir * 150f);
        game.Step(2);
    }

    /// <summary>A press and release on the middle of a UI element, as a finger taps it.</summary>
    public static void Tap(GameHarness game, GameObject _Element)
    {
        var rect = _Element.GetComponent<RectTransform>();
        Assert.NotNull(rect);
        Assert.True(_Element.ActiveInHierarchy, _Element.Name + " is not on screen");
        Tap(game, ScreenCentre(rect!));
    }

    /// <summary>A tap on the element a component sits on, on an overlay or a world canvas.</summary>
    public static void Tap(GameHarness game, Component _Element) => Tap(game, _Element.GameObject);

    /// <summary>A press and release at a window point.</summary>
    public static void Tap(GameHarness game, Vector2 at)
    {
        game.World.Input.SetPointer(true, at);
        game.Step();
        game.World.Input.SetPointer(false, at);
        game.Step();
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
}
