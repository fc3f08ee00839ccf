using Engine;

namespace Game;

/// <summary>The decoration templates meant to line a side path; it places nothing by itself.</summary>
public sealed class SidePathPopulate : Behaviour
{
    [Serialized] private List<Template> m_Prefabs = new();

    public IReadOnlyList<Template> Prefabs => m_Prefabs;
}
