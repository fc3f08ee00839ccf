using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

public partial class Revivable_Worker
{
    /// <summary>How far from the ground a start or end point may lie and still be walked to.</summary>
    public const float c_SampleDistance = 10f;

    public const string c_InvalidPathLog = "Invalid path found, recompute next frame";

    public int PathIndex => m_PathIndex;
    public NavPath Path => m_Path;

    /// <summary>
    /// One frame of walking toward the target along the navigation mesh; true on arrival. A path that cannot be
    /// made now is asked for again next frame, and meanwhile the worker goes on along its previous one.
    /// </summary>
    protected bool GoToTarget(Vector3 _Target)
    {
        if (m_NeedToComputePath && !ComputePath(_Target)) return false;

        var corners = m_Path.Corners;
        if (m_PathIndex >= corners.Count) return false;

        var position = Transform.Position;
        var corner = corners[m_PathIndex];
        var v = corner - position;
        v.Y = 0f;
        float step = m_Speed * Time.DeltaTime;
        float length = v.Length();
        if (length - step > 0f)
        {
            var dir = v / length;
            Transform.Position = position + dir * step;
            m_TargetDir = dir;
            return false;
        }

        Transform.Position = corner;
        m_PathIndex++;
        if (m_PathIndex < corners.Count) return false;
        m_TargetDir = MathX.SafeNormalize(_Target - Transform.Position);
        return true;
    }

    /// <summary>False when the worker must not move this frame: the path just found is invalid.</summary>
    private bool ComputePath(Vector3 _Target)
    {
        var nav = NavigationSystem.Of(World);
        var from = nav.SamplePosition(Transform.Position, c_SampleDistance, out var start) ? start.Position : Transform.Position;
        if (!nav.SamplePosition(_Target, c_SampleDistance, out var end)) return true;
        // The query clears the kept path on failure, so plan into a spare one and keep walking the old path.
        if (!nav.CalculatePath(from, end.Position, m_SparePath)) return true;
        if (m_SparePath.Status == NavPathStatus.Invalid)
        {
            Log.Error(c_InvalidPathLog);
            return false;
        }
        (m_Path, m_SparePath) = (m_SparePath, m_Path);
        m_PathIndex = 0;
        m_NeedToComputePath = false;
        return true;
    }

    private NavPath m_SparePath = new();
}
