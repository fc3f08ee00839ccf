using System.Numerics;

namespace Engine.Navigation;

/// <summary>Walks its object along a computed path, corner by corner, at its own speed (in the update pass).</summary>
public sealed class NavAgent : Behaviour
{
    [Serialized] private float m_Speed = 3.5f;
    [Serialized] private float m_SampleRadius = 10f;

    private readonly NavPath m_Path = new();
    private readonly NavAgentMover m_Mover = new();

    public float Speed { get => m_Speed; set => m_Speed = value; }
    public bool IsStopped { get; set; }
    public bool HasPath => !m_Mover.IsDone;
    public NavPathStatus PathStatus => m_Path.Status;
    public float RemainingDistance => m_Mover.RemainingDistance;
    public Vector3 Direction => m_Mover.Direction;
    public Vector3 Destination => m_Mover.Destination;

    /// <summary>Plans a path from the nearest ground point to the nearest ground point of the target; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = NavigationSystem.Of(World);
        if (!nav.SamplePosition(Transform.Position, m_SampleRadius, out var from) ||
            !nav.SamplePosition(target, m_SampleRadius, out var to) ||
            !nav.CalculatePath(from.Position, to.Position, m_Path))
        {
            m_Mover.Clear();
            return false;
        }
        m_Mover.SetPath(m_Path);
        return true;
    }

    public void ResetPath() => m_Mover.Clear();

    protected override void OnUpdate()
    {
        if (IsStopped || m_Mover.IsDone) return;
        var p = Transform.Position;
        m_Mover.Step(ref p, m_Speed, Time.DeltaTime);
        Transform.Position = p;
    }
}
