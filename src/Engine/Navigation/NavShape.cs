using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// An immutable outline on the ground plane. Points are <see cref="Vector2"/> holding (x, z):
/// <c>X</c> is world x and <c>Y</c> is world z. Shapes compare by value, so re-submitting an
/// unchanged shape does not force a rebuild.
/// </summary>
public sealed class NavShape : IEquatable<NavShape>
{
    /// <summary>Segments used for a circle when none are given.</summary>
    public const int DefaultCircleSegments = 48;

    /// <summary>Largest coordinate accepted, in world units; keeps the integer clipping exact.</summary>
    public const float MaxCoordinate = 100_000f;

    private readonly Vector2[] _points;

    private NavShape(NavShapeKind kind, Vector2 centre, float radius, int segments, Vector2 size, float angleDegrees, Vector2[] points)
    {
        Kind = kind;
        Centre = centre;
        Radius = radius;
        Segments = segments;
        Size = size;
        AngleDegrees = angleDegrees;
        _points = points;
    }

    public NavShapeKind Kind { get; }

    /// <summary>Centre (x, z) of a circle or rectangle.</summary>
    public Vector2 Centre { get; }

    /// <summary>Radius of a circle.</summary>
    public float Radius { get; }

    /// <summary>Number of segments approximating a circle.</summary>
    public int Segments { get; }

    /// <summary>Full extent of a rectangle along its local x and local z axes.</summary>
    public Vector2 Size { get; }

    /// <summary>Rotation of a rectangle about +y, in degrees.</summary>
    public float AngleDegrees { get; }

    /// <summary>Outline of a polygon, (x, z) pairs, either winding.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public static NavShape Polygon(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        Vector2[] copy = points.ToArray();
        if (copy.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        foreach (Vector2 p in copy)
        {
            RequireCoordinate(p, nameof(points));
        }

        return new NavShape(NavShapeKind.Polygon, Vector2.Zero, 0f, 0, Vector2.Zero, 0f, copy);
    }

    public static NavShape Circle(Vector2 centre, float radius, int segments = DefaultCircleSegments)
    {
        RequireCoordinate(centre, nameof(centre));
        if (!float.IsFinite(radius) || radius <= 0f || radius > MaxCoordinate)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be positive and finite.");
        }

        if (segments < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A circle needs at least three segments.");
        }

        return new NavShape(NavShapeKind.Circle, centre, radius, segments, Vector2.Zero, 0f, []);
    }

    /// <param name="centre">Centre (x, z).</param>
    /// <param name="size">Full extent along the rectangle's local x and local z axes.</param>
    /// <param name="angleDegrees">Rotation about +y: local x points along (cos a, -sin a) in (x, z).</param>
    public static NavShape Rectangle(Vector2 centre, Vector2 size, float angleDegrees = 0f)
    {
        RequireCoordinate(centre, nameof(centre));
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0f || size.Y <= 0f
            || size.X > MaxCoordinate || size.Y > MaxCoordinate)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Both sides must be positive and finite.");
        }

        if (!float.IsFinite(angleDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(angleDegrees), angleDegrees, "The angle must be finite.");
        }

        return new NavShape(NavShapeKind.Rectangle, centre, 0f, 0, size, angleDegrees, []);
    }

    /// <summary>Appends the outline, (x, z) points in order, to <paramref name="outline"/>.</summary>
    public void GetOutline(List<Vector2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        switch (Kind)
        {
            case NavShapeKind.Polygon:
                outline.AddRange(_points);
                break;
            case NavShapeKind.Circle:
                for (int i = 0; i < Segments; i++)
                {
                    double t = 2.0 * Math.PI * i / Segments;
                    outline.Add(new Vector2(
                        (float)(Centre.X + Radius * Math.Cos(t)),
                        (float)(Centre.Y + Radius * Math.Sin(t))));
                }

                break;
            case NavShapeKind.Rectangle:
                double a = AngleDegrees * Math.PI / 180.0;
                var axisX = new Vector2((float)Math.Cos(a), (float)-Math.Sin(a));
                var axisZ = new Vector2((float)Math.Sin(a), (float)Math.Cos(a));
                Vector2 hx = axisX * (Size.X * 0.5f);
                Vector2 hz = axisZ * (Size.Y * 0.5f);
                outline.Add(Centre - hx - hz);
                outline.Add(Centre + hx - hz);
                outline.Add(Centre + hx + hz);
                outline.Add(Centre - hx + hz);
                break;
        }
    }

    public bool Equals(NavShape? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return other is not null
            && Kind == other.Kind
            && Centre == other.Centre
            && Radius == other.Radius
            && Segments == other.Segments
            && Size == other.Size
            && AngleDegrees == other.AngleDegrees
            && _points.AsSpan().SequenceEqual(other._points);
    }

    public override bool Equals(object? obj) => Equals(obj as NavShape);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.Add(Centre);
        hash.Add(Radius);
        hash.Add(Segments);
        hash.Add(Size);
        hash.Add(AngleDegrees);
        foreach (Vector2 p in _points)
        {
            hash.Add(p);
        }

        return hash.ToHashCode();
    }

    public override string ToString() => Kind switch
    {
        NavShapeKind.Circle => $"Circle({Centre}, r={Radius})",
        NavShapeKind.Rectangle => $"Rectangle({Centre}, {Size}, {AngleDegrees}°)",
        _ => $"Polygon({_points.Length} points)",
    };

    private static void RequireCoordinate(Vector2 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
        {
            throw new ArgumentOutOfRangeException(name, p, $"Coordinates must be finite and within ±{MaxCoordinate}.");
        }
    }
}
