using Engine;

namespace Qv.Extend;

public static class Sys
{
    /// <summary>The first descendant of that name, searching each level's direct children before going deeper.</summary>
    public static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var hit = FindChild(parent.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }
}
