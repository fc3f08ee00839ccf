/*
 * Each update adds speed times frame time to a running distance and asks the NodePath for the
 * position there, with a rotation looking from the previous point to the new one. The path finds
 * the links and raises its node event during that same call, so OnNodeReached runs inside
 * OnUpdate.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>Moves its object along a node path at constant speed, turning toward the direction of travel.</summary>
public sealed class NodeAgent : Behaviour
{
    [Serialized] private NodePath m_NodePath = new();
    [Serialized] private float m_Speed;
    [Serialized] private float m_RotLerpFactor;
    private bool m_IsPaused;
    // Never reduced: the path wraps it.
    private float m_Distance;
    private bool m_HasRotation;
    private Quaternion m_Rotation = Quaternion.Identity;

    public NodePath NodePath => m_NodePath;
    public float Speed { get => m_Speed; set => m_Speed = value; }
    public float RotLerpFactor { get => m_RotLerpFactor; set => m_RotLerpFactor = value; }
    public bool IsPaused { get => m_IsPaused; set => m_IsPaused = value; }
    public float Distance => m_Distance;

    protected override void OnStart()
    {
        m_Distance = 0f;
        m_HasRotation = false;
        m_Rotation = Quaternion.Identity;
        Listen(m_NodePath, p => p.onNodeReached += OnNodeReached, p => p.onNodeReached -= OnNodeReached);
    }

    protected override void OnUpdate()
    {
        // Distance and facing stay untouched while paused, so the agent resumes where it stopped.
        if (m_IsPaused) return;
        float dt = Time.DeltaTime;
        float to = m_Distance + m_Speed * dt;
        Transform.Position = m_NodePath.MoveByDistance(m_Distance, to, out var rotation, out bool hasDirection);
        // A step of no length has no direction: keep facing the way the agent went.
        if (hasDirection)
        {
            m_Rotation = rotation;
            if (!m_HasRotation)
            {
                // The first known direction is taken at once; blending would swing visibly from
                // the object's initial facing.
                Transform.Rotation = m_Rotation;
                m_HasRotation = true;
            }
            else
            {
                // With dt 0.02 and factor 5 the turn covers 0.1 of what remains; the cap at 1
                // keeps a long frame from overshooting.
                Transform.Rotation = Quaternion.Lerp(Transform.Rotation, m_Rotation, MathF.Min(1f, dt * m_RotLerpFactor));
            }
        }
        m_Distance = to;
    }

    private void OnNodeReached(int _NodeIndex, Node _Node, float _NewDistance)
    {
        m_Distance = _NewDistance;
        Transform.Position = m_NodePath.GetPosByDistance(m_Distance);
    }
}
