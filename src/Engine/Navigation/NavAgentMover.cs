using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks a path corner by corner in the ground plane. Only x and z of the position are changed;
/// distance left over on reaching a corner carries on towards the next one, so the walking speed
/// does not depend on the frame rate or on how many corners the path has.
/// </summary>
public sealed class NavAgentMover
{
    private readonly List<Vector3> _corners = new(16);
    private readonly List<float> _lengthAfter = new(16);
    private int _next;

    /// <summary>True when there is no path to follow or its last corner has been reached.</summary>
    public bool IsDone { get; private set; } = true;

    /// <summary>Unit direction of travel in the ground plane; kept after arrival, zero before any move.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>Ground distance still to walk, as of the last <see cref="Step"/> or <see cref="SetPath"/>.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Index in <see cref="Corners"/> of the corner being walked to.</summary>
    public int CornerIndex => _next;

    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The last corner of the path, or zero without one.</summary>
    public Vector3 Destination => _corners.Count > 0 ? _corners[^1] : Vector3.Zero;

    /// <summary>Copies the corners of <paramref name="path"/>; an invalid path leaves the mover done.</summary>
    public void SetPath(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Clear();
        if (path.Status == NavPathStatus.Invalid || path.Corners.Count == 0)
        {
            return;
        }

        ReadOnlySpan<Vector3> corners = path.CornerSpan;
        for (int i = 0; i < corners.Length; i++)
        {
            _corners.Add(corners[i]);
            _lengthAfter.Add(0f);
        }

        for (int i = corners.Length - 2; i >= 0; i--)
        {
            _lengthAfter[i] = _lengthAfter[i + 1] + GroundDistance(corners[i], corners[i + 1]);
        }

        // The first corner is where the path starts, which is where the agent stands.
        _next = _corners.Count > 1 ? 1 : 0;
        RemainingDistance = _lengthAfter[0];
        IsDone = false;
    }

    public void Clear()
    {
        _corners.Clear();
        _lengthAfter.Clear();
        _next = 0;
        RemainingDistance = 0f;
        IsDone = true;
    }

    /// <summary>
    /// Moves <paramref name="position"/> by up to <paramref name="speed"/> × <paramref name="dt"/> along the path.
    /// Returns the ground distance still to walk (0 on arrival).
    /// </summary>
    public float Step(ref Vector3 position, float speed, float dt)
    {
        if (IsDone)
        {
            RemainingDistance = 0f;
            return 0f;
        }

        float budget = MathF.Max(speed * dt, 0f);
        if (!float.IsFinite(budget))
        {
            budget = 0f;
        }

        while (true)
        {
            Vector3 target = _corners[_next];
            float dx = target.X - position.X;
            float dz = target.Z - position.Z;
            float distance = MathF.Sqrt(dx * dx + dz * dz);
            if (distance > 1e-6f)
            {
                Direction = new Vector3(dx / distance, 0f, dz / distance);
            }

            if (distance > budget)
            {
                if (budget > 0f)
                {
                    float s = budget / distance;
                    position.X += dx * s;
                    position.Z += dz * s;
                }

                RemainingDistance = distance - budget + _lengthAfter[_next];
                return RemainingDistance;
            }

            position.X = target.X;
            position.Z = target.Z;
            budget -= distance;
            if (_next == _corners.Count - 1)
            {
                IsDone = true;
                RemainingDistance = 0f;
                return 0f;
            }

            _next++;
        }
    }

    private static float GroundDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
