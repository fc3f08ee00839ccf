/*
 * Moves its object straight to the position TapController passes in, whose units depend on that
 * controller's position type.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Jumps its object to each tap.</summary>
public sealed class Player_Tap : Behaviour, ITapController
{
    private Transform? m_Transform;

    protected override void OnCreate() => m_Transform = Transform;

    public void OnTap(Vector3 _Pos)
    {
        if (m_Transform != null) m_Transform.Position = _Pos;
    }
}
