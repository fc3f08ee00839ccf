/*
 * Turns the base class's touch callbacks into a start position, offsets and an end position for
 * the IPositionController found at creation. OnTouchDown seeds m_LastPos, and OnTouch sends the
 * scaled difference and then moves m_LastPos on. OnTouchUp sends the absolute end position.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Drags: the offset between frames, times the sensitivity.</summary>
public sealed class PositionController : InputController
{
    [Serialized] private float m_Sensitivity = 1f;

    private IPositionController? m_PositionController;
    private Vector3 m_LastPos;
    private Vector3 m_PosBuffer;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_PositionController = GetComponent<IPositionController>();
        m_LastPos = Vector3.Zero;
        m_PosBuffer = Vector3.Zero;
    }

    protected override void OnTouchDown()
    {
        m_LastPos = GetPosition();
        m_PositionController?.OnStartMove(m_LastPos);
    }

    protected override void OnTouch()
    {
        m_PosBuffer = GetPosition();
        // Sensitivity scales offsets only: at 2, a move from x 100 to 130 sends 60, while start
        // and end positions go out unscaled.
        m_PositionController?.OnMove(m_Sensitivity * (m_PosBuffer - m_LastPos));
        m_LastPos = m_PosBuffer;
    }

    protected override void OnTouchUp()
    {
        m_PosBuffer = GetPosition();
        m_PositionController?.OnEndMove(m_PosBuffer);
    }

    // Unlike taps, y is measured against the width (aspect × height), so both axes share one unit.
    private Vector3 GetPosition()
    {
        var p = TouchPosition();
        // On a 1000 by 2000 screen with aspect 0.5, the pixel (500, 500) becomes (0.5, 0.5).
        return m_PositionType switch
        {
            PositionType.SCREEN_PERCENT => new Vector3(Divide(p.X, ScreenSize.X), Divide(p.Y, CameraAspect() * ScreenSize.Y), 0f),
            PositionType.WORLD => ScreenToWorld(new Vector3(p.X, p.Y, GetDepth())),
            _ => new Vector3(p.X, p.Y, 0f),
        };
    }
}
