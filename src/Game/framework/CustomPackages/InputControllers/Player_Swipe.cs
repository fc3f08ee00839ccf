/*
 * Adds the offsets from SwipeController to a position captured at creation and writes the sum
 * back, so start and end calls have no effect.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Slides its object sideways by each swipe offset.</summary>
public sealed class Player_Swipe : Behaviour, ISwipeController
{
    private Transform? m_Transform;
    private Vector3 m_PosBuffer;

    protected override void OnCreate()
    {
        m_Transform = Transform;
        m_PosBuffer = m_Transform.Position;
    }

    public void OnStartMove(float _Pos) { }

    public void OnMove(float _Offset)
    {
        // The whole buffer is written back, so y and z return to their values at creation.
        m_PosBuffer.X += _Offset;
        if (m_Transform != null) m_Transform.Position = m_PosBuffer;
    }

    public void OnEndMove(float _Pos) { }
}
