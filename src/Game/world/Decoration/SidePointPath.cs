using System.Numerics;
using Engine;

namespace Game;

/// <summary>A side path's outline, with a point-in-polygon test against it.</summary>
public sealed class SidePointPath : Behaviour
{
    [Serialized] private Vector3[] m_PathPoints = Array.Empty<Vector3>();
    [Serialized] private Vector2[] m_PathPolygon = Array.Empty<Vector2>();

    public IReadOnlyList<Vector3> PathPoints => m_PathPoints;
    public IReadOnlyList<Vector2> PathPolygon => m_PathPolygon;

    /// <summary>Tests (x, y) of the position against the outline, in the plane the outline was drawn in.</summary>
    public bool IsInsidePath(Vector3 _Position) => IsPointInPolygon(new Vector2(_Position.X, _Position.Y), m_PathPolygon);

    /// <summary>Even-odd rule; a point outside the outline's bounding box is out at once. No points: out.</summary>
    public static bool IsPointInPolygon(Vector2 _P, Vector2[]? _Polygon)
    {
        if (_Polygon == null || _Polygon.Length == 0) return false;
        float minX = _Polygon[0].X, maxX = minX, minY = _Polygon[0].Y, maxY = minY;
        for (int k = 1; k < _Polygon.Length; k++)
        {
            var q = _Polygon[k];
            minX = MathF.Min(minX, q.X);
            maxX = MathF.Max(maxX, q.X);
            minY = MathF.Min(minY, q.Y);
            maxY = MathF.Max(maxY, q.Y);
        }
        if (_P.X < minX || _P.X > maxX || _P.Y < minY || _P.Y > maxY) return false;

        bool inside = false;
        for (int i = 0, j = _Polygon.Length - 1; i < _Polygon.Length; j = i++)
        {
            var pi = _Polygon[i];
            var pj = _Polygon[j];
            // The first test keeps the division away from horizontal edges.
            if ((_P.Y < pj.Y) != (_P.Y < pi.Y) && _P.X < pi.X + (_P.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y))
                inside = !inside;
        }
        return inside;
    }
}
