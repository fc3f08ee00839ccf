using Engine;

namespace Game;

/// <summary>Activates objects; timed and immediate plays are the same.</summary>
public class Transformation_EnableObjects : Transformation
{
    [Serialized] private List<GameObject>? m_NewObjects;

    public override void Play(bool _Immediate)
    {
        if (m_NewObjects == null) return;
        foreach (var go in m_NewObjects)
            if (go.IsAlive()) go.SetActive(true);
    }
}
