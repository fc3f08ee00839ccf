namespace Engine.Navigation;

/// <summary>The authored outline types a surface or obstacle can take.</summary>
public enum NavShapeKind
{
    Polygon,
    Circle,
    Rectangle,
}
