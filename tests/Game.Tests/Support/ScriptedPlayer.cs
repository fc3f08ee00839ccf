using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// A player who walks with the joystick the way a finger does: presses on the stick and holds the finger past the
/// knob's travel toward where it wants to go, steering again every frame.
/// </summary>
public sealed class ScriptedPlayer
{
    private static readonly Vector2 s_StickPress = new(270, 300);
    private readonly GameHarness m_Game;

    public ScriptedPlayer(GameHarness game) => m_Game = game;

    public Player Player => Player.Instance!;

    public int Frames { get; private set; }

    private void Step(int frames = 1)
    {
        m_Game.Step(frames);
        Frames += frames;
    }

    /// <summary>Walks toward a ground point until within a distance or until done holds; false when it never got there.</summary>
    public bool WalkTo(Vector3 target, float within = 1f, Func<bool>? done = null, int maxFrames = 1500)
    {
        var input = m_Game.World.Input;
        input.SetPointer(true, s_StickPress);
        Step();
        bool arrived = false;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - Player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within || (done?.Invoke() ?? false))
            {
                arrived = true;
                break;
            }
            input.SetPointer(true, s_StickPress + Vector2.Normalize(flat) * 150f);
            Step();
        }
        input.SetPointer(false, s_StickPress);
        Step(2);
        return arrived;
    }

    /// <summary>Walks a route point by point.</summary>
    public bool WalkRoute(params Vector3[] points) => points.All(p => WalkTo(p, 1.5f));

    /// <summary>Waits on the spot until the condition holds.</summary>
    public bool Wait(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
