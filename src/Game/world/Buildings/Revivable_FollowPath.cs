using System.Numerics;
using Engine;

namespace Game;

/// <summary>Once revived, its model travels a looping path for good (a drifting craft, a patrol light).</summary>
public class Revivable_FollowPath : Revivable
{
    [Serialized] protected BezierPath? m_Path;
    [Serialized] protected float m_Speed = 2f;
    [Serialized] protected float m_Height;
    [Serialized] protected Transform? m_ModelTr;

    public override void Revive(bool _Immediate)
    {
        bool wasRevived = m_IsRevived;
        base.Revive(_Immediate);
        if (!wasRevived) StartSequence(Follow());
    }

    private IEnumerator<Wait> Follow()
    {
        float d = 0f;
        while (true)
        {
            d += Time.DeltaTime * m_Speed;
            if (m_Path.IsAlive() && m_ModelTr.IsAlive() && m_Path!.Length > 0f)
            {
                // The path loops: the distance wraps so it never grows past float precision.
                d %= m_Path.Length;
                m_ModelTr!.Position = m_Path.GetPointAtDistance(d) + Vector3.UnitY * m_Height;
                m_ModelTr.Rotation = m_Path.GetRotationAtDistance(d);
            }
            yield return Wait.NextFrame;
        }
    }
}
