using Engine;

namespace Game;

/// <summary>
/// The screen rectangles of what the HUD shows over play (counters, buttons, the mission panel, the settings
/// button), in window pixels with y up. Each widget keeps its room: none may cover another, and the world shows
/// through none of them.
/// </summary>
public static class HudWidgets
{
    /// <param name="Rect">The widget's room: everything of it that shows.</param>
    /// <param name="Solid">Where it hides the world behind it, if it does.</param>
    public readonly record struct Widget(string Name, Rect Rect, Rect? Solid);

    public static List<Widget> Visible()
    {
        var list = new List<Widget>();
        var hud = ProgressionView.Instance;
        if (hud != null && hud.IsVisible())
            foreach (var (name, rect, solid) in hud.Widgets())
                if (rect.GameObject.ActiveInHierarchy) list.Add(new Widget(name, Extent(rect), solid?.WorldRect));
        var panel = GoalView.Instance;
        if (panel != null && panel.IsVisible() && panel.m_GoalContainer is { } body && body.GameObject.ActiveInHierarchy)
            list.Add(new Widget("MissionPanel", Extent(body), body.WorldRect));
        var settings = SettingsView.Instance;
        if (settings != null && settings.IsVisible() && settings.Transform.Find("SettingsButton") is { } button &&
            button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<RectTransform>() is { } rt)
            list.Add(new Widget("Settings", rt.WorldRect, null));
        return list;
    }

    /// <summary>The screen box of the running step's goal arrow, in pixels with y up; null when there is none or it is behind the camera.</summary>
    public static Rect? GoalArrowOnScreen()
    {
        var camera = MainCamera.Instance?.m_Camera;
        var arrow = Level.Instance?.GetCurrentGoal()?.GoalArrow;
        if (camera == null || !camera.IsAlive() || arrow == null) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in arrow.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                if (p.Z <= 0f) return null;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return x0 <= x1 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>A widget's rect grown over every picture and text of it that shows (parts may hang outside it).</summary>
    public static Rect Extent(RectTransform _Root)
    {
        var r = _Root.WorldRect;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        Grow(_Root.Transform, ref x0, ref y0, ref x1, ref y1);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Grow(Transform _Tr, ref float _X0, ref float _Y0, ref float _X1, ref float _Y1)
    {
        foreach (var child in _Tr.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<RectTransform>() is { } rt && (go.GetComponent<Image>() is { Enabled: true } || go.GetComponent<Text>() is { Enabled: true, Value.Length: > 0 }))
            {
                var r = rt.WorldRect;
                if (r.Width > 0 && r.Height > 0)
                {
                    _X0 = MathF.Min(_X0, r.X);
                    _Y0 = MathF.Min(_Y0, r.Y);
                    _X1 = MathF.Max(_X1, r.XMax);
                    _Y1 = MathF.Max(_Y1, r.YMax);
                }
            }
            Grow(child, ref _X0, ref _Y0, ref _X1, ref _Y1);
        }
    }
}
