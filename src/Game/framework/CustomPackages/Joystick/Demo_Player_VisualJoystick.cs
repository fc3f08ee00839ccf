/*
 * Polls the stick on each update and copies its position and direction to the markers, with stick
 * y becoming local z.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Shows a stick's output on two markers in the ground plane (x, z).</summary>
public sealed class Demo_Player_VisualJoystick : Behaviour
{
    [Serialized] private VisualJoystick? m_Joystick;
    [Serialized] private Transform? m_PositionTr;
    [Serialized] private Transform? m_DirectionTr;
    /// <summary>
    /// Distance of a marker from its parent's origin at full deflection, since the stick's outputs
    /// have length at most 1.
    /// </summary>
    [Serialized] private float m_Amplitude;

    protected override void OnUpdate()
    {
        if (!m_Joystick.IsAlive()) return;
        var position = m_Joystick!.m_Position;
        var direction = m_Joystick.m_Direction;
        if (m_PositionTr.IsAlive()) m_PositionTr!.LocalPosition = m_Amplitude * new Vector3(position.X, 0f, position.Y);
        if (m_DirectionTr.IsAlive()) m_DirectionTr!.LocalPosition = m_Amplitude * new Vector3(direction.X, 0f, direction.Y);
    }
}
