namespace Engine.Navigation;

/// <summary>Handle of a walkable surface in a <see cref="NavigationWorld"/>. The default value is no surface.</summary>
public readonly record struct NavSurfaceId(int Value)
{
    public bool IsValid => Value > 0;
}
