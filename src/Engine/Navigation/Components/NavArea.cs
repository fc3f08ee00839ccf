using System.Numerics;

namespace Engine.Navigation;

public enum NavAreaShape { Circle, Rectangle, Polygon }

/// <summary>
/// A ground-plane shape placed by its transform: centre at the object's (x, z), turned by its y rotation.
/// Polygon points and sizes are in the object's local units (scale applied).
/// </summary>
public abstract class NavArea : Behaviour
{
    [Serialized] protected NavAreaShape m_Shape = NavAreaShape.Circle;
    [Serialized] protected float m_Radius = 1f;
    [Serialized] protected Vector2 m_Size = Vector2.One;
    [Serialized] protected List<Vector2> m_Points = new();
    [Serialized] protected int m_Segments = NavShape.DefaultCircleSegments;

    public NavAreaShape Shape { get => m_Shape; set { m_Shape = value; Refresh(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; Refresh(); } }
    public Vector2 Size { get => m_Size; set { m_Size = value; Refresh(); } }

    protected NavigationWorld Nav => NavigationSystem.Of(World).Navigation;

    /// <summary>The shape in world ground coordinates.</summary>
    public NavShape BuildShape()
    {
        var t = Transform;
        var p = t.Position;
        var centre = new Vector2(p.X, p.Z);
        var scale = t.LossyScale;
        float yaw = t.EulerAngles.Y;
        switch (m_Shape)
        {
            case NavAreaShape.Circle:
                return NavShape.Circle(centre, m_Radius * MathF.Max(scale.X, scale.Z), m_Segments);
            case NavAreaShape.Rectangle:
                return NavShape.Rectangle(centre, new Vector2(m_Size.X * scale.X, m_Size.Y * scale.Z), yaw);
            default:
                var world = new List<Vector2>(m_Points.Count);
                foreach (var lp in m_Points)
                {
                    var wp = t.TransformPoint(new Vector3(lp.X, 0f, lp.Y));
                    world.Add(new Vector2(wp.X, wp.Z));
                }
                return NavShape.Polygon(world);
        }
    }

    /// <summary>Call after moving the object.</summary>
    public abstract void Refresh();
}

/// <summary>Walkable ground while enabled.</summary>
public sealed class NavSurface : NavArea
{
    private NavSurfaceId? m_Id;

    protected override void OnEnabled() => m_Id = Nav.AddSurface(BuildShape());

    protected override void OnDisabled()
    {
        if (m_Id is { } id) Nav.RemoveSurface(id);
        m_Id = null;
    }

    public override void Refresh()
    {
        if (m_Id is { } id) Nav.UpdateSurface(id, BuildShape());
    }
}

/// <summary>Carves a hole in the walkable ground while enabled (a broken bridge, a barricade).</summary>
public sealed class NavObstacle : NavArea
{
    private NavObstacleId? m_Id;

    protected override void OnEnabled() => m_Id = Nav.AddObstacle(BuildShape());

    protected override void OnDisabled()
    {
        if (m_Id is { } id) Nav.RemoveObstacle(id);
        m_Id = null;
    }

    public override void Refresh()
    {
        if (m_Id is { } id) Nav.UpdateObstacle(id, BuildShape());
    }
}
