using Engine;

namespace Game;

/// <summary>Deactivates objects; timed and immediate plays are the same.</summary>
public class Transformation_DisableObjects : Transformation
{
    [Serialized] private List<GameObject>? m_Objects;

    public override void Play(bool _Immediate)
    {
        if (m_Objects == null) return;
        foreach (var go in m_Objects)
            if (go.IsAlive()) go.SetActive(false);
    }
}
