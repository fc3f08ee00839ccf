using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Navigation;

/// <summary>
/// A path result that callers keep and pass to every query, so repeated queries reuse its storage.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new(16);

    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Corners at the mesh height: the start point first, the end (or closest reachable) point last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public ReadOnlySpan<Vector3> CornerSpan => CollectionsMarshal.AsSpan(_corners);

    /// <summary>The last corner, or zero for an invalid path.</summary>
    public Vector3 End => _corners.Count > 0 ? _corners[^1] : Vector3.Zero;

    /// <summary>Length in the ground plane.</summary>
    public float GetLength()
    {
        float length = 0f;
        for (int i = 1; i < _corners.Count; i++)
        {
            Vector3 d = _corners[i] - _corners[i - 1];
            length += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }

        return length;
    }

    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal List<Vector3> CornerBuffer => _corners;

    internal void SetStatus(NavPathStatus status) => Status = status;
}
