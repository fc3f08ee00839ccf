using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

public sealed partial class Player
{
    /// <summary>
    /// Each physics step the player runs along the HUD stick and is kept on the walkable ground: it moves to the
    /// mesh point nearest to where the stick would take it. That also runs with the stick released, so a player
    /// nudged off the mesh is pulled back; one more than 2 units off stays where it is.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (!m_IsPlaying || m_IsBlocked || m_IsOnDesk || m_State == State.NOTHING || m_State == State.DIE) return;

        var stick = ReadStick();
        var v = new Vector3(stick.X, 0f, stick.Y);
        float m = v.Length();

        if (m > c_MoveThreshold)
        {
            if (m_State != State.RUN) ChangeState(State.RUN);
            m_Animator?.SetFloat(c_SpeedFactor, m_MinSpeedFactor + m * (1f - m_MinSpeedFactor));
            Transform.Rotation = MathX.LookRotation(v);
            stopMove = false;
        }
        else if (m_State == State.RUN)
        {
            ChangeState(State.IDLE);
            if (m_IsOnDeskZone) EnableDesk(true, false);
            stopMove = true;
        }

        var target = Transform.Position + v * GetRunSpeed() * Time.DeltaTime;
        if (NavigationSystem.Of(World).SamplePosition(target, c_MoveSampleDistance, out var hit))
            Transform.Position = hit.Position;
    }

    /// <summary>The hoverboard only ever speeds the player up.</summary>
    internal float GetRunSpeed() =>
        m_IsHoverboard || m_IsHoverboardPermanent ? MathF.Max(m_Speed, m_HoverboardSpeed) : m_Speed;

    private Vector2 ReadStick()
    {
        if (!m_ProgressionView.IsAlive()) m_ProgressionView = ProgressionView.Instance;
        var stick = m_ProgressionView != null ? m_ProgressionView.m_Joystick : null;
        return stick.IsAlive() ? stick!.m_Position : Vector2.Zero;
    }
}
