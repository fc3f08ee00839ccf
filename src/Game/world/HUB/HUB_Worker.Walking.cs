using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

public partial class HUB_Worker
{
    /// <summary>How far from the ground a start or end point may lie and still be walked to.</summary>
    public const float c_SampleDistance = 10f;

    private NavPath m_SparePath = new();

    /// <summary>
    /// One frame of walking toward the target along the navigation mesh, in all three axes; true on arrival.
    /// A path that cannot be made now is asked for again next frame, meanwhile the previous one is followed.
    /// </summary>
    protected bool GoToTarget(Vector3 _Target)
    {
        if (m_NeedToComputePath && !ComputePath(_Target)) return false;

        var corners = m_Path.Corners;
        if (m_PathIndex >= corners.Count) return false;

        var position = Transform.Position;
        var corner = corners[m_PathIndex];
        var v = corner - position;
        float step = m_Speed * Time.DeltaTime;
        float length = v.Length();
        if (length - step > 0f)
        {
            var dir = v / length;
            Transform.Position = position + dir * step;
            var flat = new Vector3(dir.X, 0f, dir.Z);
            if (flat.LengthSquared() > 1e-8f) m_TargetDir = MathX.SafeNormalize(flat);
            return false;
        }

        Transform.Position = corner;
        m_PathIndex++;
        if (m_PathIndex < corners.Count) return false;
        var toTarget = _Target - Transform.Position;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() > 1e-8f) m_TargetDir = MathX.SafeNormalize(toTarget);
        return true;
    }

    private bool ComputePath(Vector3 _Target)
    {
        var nav = NavigationSystem.Of(World);
        var from = nav.SamplePosition(Transform.Position, c_SampleDistance, out var start) ? start.Position : Transform.Position;
        if (!nav.SamplePosition(_Target, c_SampleDistance, out var end)) return true;
        if (!nav.CalculatePath(from, end.Position, m_SparePath)) return true;
        if (m_SparePath.Status == NavPathStatus.Invalid) return false;
        (m_Path, m_SparePath) = (m_SparePath, m_Path);
        m_PathIndex = 0;
        m_NeedToComputePath = false;
        return true;
    }
}
