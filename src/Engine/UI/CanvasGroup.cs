/*
 * Folds the CanvasGroup settings along an object's parent chain into one result on each call, with
 * nothing cached; EventSystem checks its interactable flag before delivering presses and clicks.
 */
namespace Engine;

/// <summary>Alpha and input flags for a UI subtree; nested groups multiply alpha and combine flags.</summary>
public sealed class CanvasGroup : Component
{
    [Serialized] private float m_Alpha = 1f;
    [Serialized] private bool m_Interactable = true;
    [Serialized] private bool m_BlocksRaycasts = true;
    [Serialized] private bool m_IgnoreParentGroups;

    public float Alpha { get => m_Alpha; set => m_Alpha = MathX.Clamp01(value); }
    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }
    public bool BlocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }
    public bool IgnoreParentGroups { get => m_IgnoreParentGroups; set => m_IgnoreParentGroups = value; }

    /// <summary>Combined state of every group from <paramref name="go"/> up to its canvas.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(GameObject go)
    {
        // Neutral start values: with no group on the way up, the result is fully opaque and
        // accepts input.
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null)
            {
                // Alpha 0.5 inside a group of 0.8 gives 0.4, while one false flag holds for the
                // rest of the walk.
                alpha *= g.m_Alpha;
                interactable &= g.m_Interactable;
                blocks &= g.m_BlocksRaycasts;
                // Breaks only after folding, so this group's own values still count.
                if (g.m_IgnoreParentGroups) break;
            }
            // Tested after the group, so one on the canvas object itself is included.
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return (alpha, interactable, blocks);
    }
}
