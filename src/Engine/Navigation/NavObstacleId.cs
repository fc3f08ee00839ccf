namespace Engine.Navigation;

/// <summary>Handle of an obstacle in a <see cref="NavigationWorld"/>. The default value is no obstacle.</summary>
public readonly record struct NavObstacleId(int Value)
{
    public bool IsValid => Value > 0;
}
