using Engine;

namespace Game;

/// <summary>
/// Sets one float parameter on one material slot of every renderer: the old value at creation, the new one at
/// every play. A renderer without that slot is left alone.
/// </summary>
public class Transformation_ShaderParameter : Transformation
{
    [Serialized] private List<MeshRenderer> m_Renderers = new();
    [Serialized] private int m_MaterialIndex;
    [Serialized] private string m_ParameterName = "";
    [Serialized] private float m_OldValue;
    [Serialized] private float m_NewValue;

    protected override void OnCreate()
    {
        base.OnCreate();
        Write(m_OldValue);
    }

    public override void Play(bool _Immediate) => Write(m_NewValue);

    private void Write(float _Value)
    {
        foreach (var r in m_Renderers)
        {
            if (!r.IsAlive()) continue;
            var slots = r.Materials;
            if (m_MaterialIndex >= 0 && m_MaterialIndex < slots.Count) slots[m_MaterialIndex].SetFloat(m_ParameterName, _Value);
        }
    }
}
