using System.Numerics;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core.UI;

/// <summary>Builds overlay canvases and elements in code. The window is 540 x 960 against a 1080 x 1920 reference: 0.5 px per unit.</summary>
internal static class UiBuilder
{
    public static GameObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static RectTransform Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of the given size (canvas units) at an offset from the parent's centre.</summary>
    public static RectTransform Centered(string name, GameObject parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), position, size);

    public static Button Button(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var rt = Centered(name, parent, position, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }
}
