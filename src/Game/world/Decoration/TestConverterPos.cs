using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A layout aid: fills each of a converter's currency spots with a pickup, to see where they land, and clears them.
/// The game never calls it.
/// </summary>
public sealed class TestConverterPos : Behaviour
{
    [Serialized] private Template? m_CurrencyPrefab;
    [Serialized] private List<Transform> m_Trs = new();

    public IReadOnlyList<Transform> Trs => m_Trs;

    public void TestPos()
    {
        ClearPos();
        if (m_CurrencyPrefab == null) return;
        foreach (var tr in m_Trs)
        {
            if (!tr.IsAlive()) continue;
            var go = World.Instantiate(m_CurrencyPrefab, tr);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Destroys at once every child of every spot.</summary>
    public void ClearPos()
    {
        foreach (var tr in m_Trs)
        {
            if (!tr.IsAlive()) continue;
            // From the end, since each destroy shortens the list.
            for (int i = tr.ChildCount - 1; i >= 0; i--)
                World.DestroyNow(tr.GetChild(i).GameObject);
        }
    }
}
