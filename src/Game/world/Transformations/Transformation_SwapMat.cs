using Engine;

namespace Game;

/// <summary>
/// Puts new materials into a renderer's slots: slot j takes entry j of <see cref="m_NewMats"/>; an empty entry,
/// or an entry past the renderer's last slot, leaves the slot as it is. Each renderer gets its own copy, so a
/// later colour change on one object never tints another.
/// </summary>
public class Transformation_SwapMat : Transformation
{
    [Serialized] private List<MeshRenderer> m_Renderers = new();
    /// <summary>What the slots held before the swap, for the author's reference; nothing reads it.</summary>
    [Serialized] private List<Material> m_OldMats = new();
    [Serialized] private List<Material?> m_NewMats = new();

    public IReadOnlyList<Material> OldMats => m_OldMats;

    public override void Play(bool _Immediate)
    {
        foreach (var r in m_Renderers)
        {
            if (!r.IsAlive()) continue;
            var slots = new List<Material>(r.Materials);
            for (int j = 0; j < m_NewMats.Count && j < slots.Count; j++)
            {
                var m = m_NewMats[j];
                if (m != null) slots[j] = m.Clone();
            }
            r.SetMaterials(slots);
        }
    }
}
