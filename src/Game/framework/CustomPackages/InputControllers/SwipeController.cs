/*
 * Reduces touches to their x coordinate and reports a start, scaled offsets and an end to the
 * ISwipeController found at creation. Each offset is measured from m_LastPos, which OnTouchDown
 * seeds and OnTouch advances after sending.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Horizontal swipes: the x offset between frames, times the sensitivity.</summary>
public sealed class SwipeController : InputController
{
    [Serialized] private float m_Sensitivity = 1f;

    private ISwipeController? m_SwipeController;
    private float m_LastPos;
    private float m_Pos;
    private Vector3 m_PosBuffer;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SwipeController = GetComponent<ISwipeController>();
        m_LastPos = 0f;
        m_Pos = 0f;
        m_PosBuffer = Vector3.Zero;
    }

    protected override void OnTouchDown()
    {
        m_LastPos = GetPosition();
        m_SwipeController?.OnStartMove(m_LastPos);
    }

    protected override void OnTouch()
    {
        m_Pos = GetPosition();
        // With sensitivity 0.5, a move from 200 to 260 sends 30; a move to the left sends a
        // negative offset.
        m_SwipeController?.OnMove(m_Sensitivity * (m_Pos - m_LastPos));
        m_LastPos = m_Pos;
    }

    protected override void OnTouchUp()
    {
        m_Pos = GetPosition();
        m_SwipeController?.OnEndMove(m_Pos);
    }

    private float GetPosition()
    {
        m_PosBuffer = TouchPosition();
        // Only SCREEN_PERCENT divides by the screen width; WORLD projects the point at y 0 and
        // this object's depth, then keeps its x.
        return m_PositionType switch
        {
            PositionType.SCREEN_PERCENT => Divide(m_PosBuffer.X, ScreenSize.X),
            PositionType.WORLD => ScreenToWorld(new Vector3(m_PosBuffer.X, 0f, GetDepth())).X,
            _ => m_PosBuffer.X,
        };
    }
}
