using Engine;

namespace Game;

/// <summary>Removes its object once <see cref="m_Delay"/> seconds of game time have passed since creation.</summary>
public sealed class SelfDestroy : Behaviour
{
    [Serialized] private float m_Delay = 1f;
    private float m_Time;

    protected override void OnCreate() => m_Time = Time.TimeSinceStart;

    protected override void OnUpdate()
    {
        if (Time.TimeSinceStart - m_Time > m_Delay) World.Destroy(GameObject);
    }
}
