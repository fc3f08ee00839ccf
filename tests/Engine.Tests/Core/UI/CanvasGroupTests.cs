/*
 * Checks how the CanvasGroup settings of an object's ancestors combine into one effective alpha
 * and two flags. The tests build a nested tree under a UiBuilder canvas, set the groups and ask
 * CanvasGroup.Effective about a leaf with no group of its own, so the result comes from above it.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core.UI;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Alphas multiply, as in 0.5 x 0.5 = 0.25, and a flag holds only if both groups allow it. In
    /// the last row the inner group ignores its parents, so its own 0.8 and true flags stand alone.
    /// </summary>
    [Theory]
    // outer group (alpha, interactable, blocks), inner group (..., ignoreParents) -> effective on the leaf
    [InlineData(0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, false, 1f, false, true)]
    [InlineData(1f, true, false, 0.8f, true, true, false, 0.8f, true, false)]
    [InlineData(0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true)]
    public void Groups_multiply_alpha_and_combine_flags_down_the_tree(
        float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks, bool ignoreParents,
        float alpha, bool interactable, bool blocks)
    {
        var canvas = UiBuilder.Canvas();
        var outer = UiBuilder.Centered("Outer", canvas, default, new(100, 100)).GameObject;
        var group = outer.AddComponent<CanvasGroup>();
        group.Alpha = outerAlpha;
        group.Interactable = outerInteractable;
        group.BlocksRaycasts = outerBlocks;
        var inner = UiBuilder.Centered("Inner", outer, default, new(100, 100)).GameObject;
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = innerAlpha;
        innerGroup.Interactable = innerInteractable;
        innerGroup.BlocksRaycasts = innerBlocks;
        innerGroup.IgnoreParentGroups = ignoreParents;
        var leaf = UiBuilder.Centered("Leaf", inner, default, new(10, 10)).GameObject;

        Assert.Equal((alpha, interactable, blocks), CanvasGroup.Effective(leaf));
    }

    [Fact]
    public void A_group_above_the_canvas_does_not_reach_into_it()
    {
        var holder = new GameObject("Holder");
        holder.AddComponent<CanvasGroup>().Alpha = 0.1f;
        var canvas = UiBuilder.Canvas();
        canvas.Transform.SetParent(holder.Transform, false);
        var leaf = UiBuilder.Centered("Leaf", canvas, default, new(10, 10)).GameObject;

        // The walk up from the leaf ends at the canvas, so Holder's 0.1 does not count and the
        // leaf keeps full alpha with both flags true.
        Assert.Equal((1f, true, true), CanvasGroup.Effective(leaf));
    }
}
