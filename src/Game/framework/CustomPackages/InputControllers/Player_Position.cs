using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Follows a drag: placed at its start and end, moved by each offset in between.</summary>
public sealed class Player_Position : Behaviour, IPositionController
{
    private Transform? m_Transform;

    protected override void OnCreate() => m_Transform = Transform;

    public void OnStartMove(Vector3 _Pos)
    {
        if (m_Transform != null) m_Transform.Position = _Pos;
    }

    public void OnMove(Vector3 _Offset)
    {
        if (m_Transform != null) m_Transform.Position += _Offset;
    }

    public void OnEndMove(Vector3 _Pos)
    {
        if (m_Transform != null) m_Transform.Position = _Pos;
    }
}
