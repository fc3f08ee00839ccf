using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps the world's price and store panels readable on screen: a panel that would cover a HUD widget, or a
/// panel nearer the player, is not drawn until it has room again. Zoomed out, where the panels keep their screen
/// size while the world shrinks, only the nearest of a cluster shows instead of a pile. A world button under a HUD
/// widget is not drawn either, so what shows can always be tapped.
/// </summary>
public sealed class WorldLabelDeclutter : Behaviour
{
    private const int c_HudRefreshFrames = 15;

    private readonly List<WorldCurrencyUI> m_Labels = new();
    private readonly List<WorldButtonUI> m_Buttons = new();
    private readonly List<(float Distance, WorldCurrencyUI Label, Rect Rect)> m_Order = new();
    private readonly List<Rect> m_Taken = new();
    private readonly List<Rect> m_Hud = new();
    private int m_HudFrame = -c_HudRefreshFrames;
    private int m_LabelsStamp = int.MinValue;

    // After the camera and the panels have been placed for the frame.
    public override int ExecutionOrder => 200;

    public IReadOnlyList<WorldCurrencyUI> Labels => m_Labels;

    protected override void OnLateUpdate()
    {
        var camera = MainCamera.Instance?.m_Camera;
        if (camera == null || !camera.IsAlive()) return;
        if (Time.FrameCount - m_HudFrame >= c_HudRefreshFrames || Time.FrameCount < m_HudFrame)
        {
            m_HudFrame = Time.FrameCount;
            m_Hud.Clear();
            foreach (var w in HudWidgets.Visible()) m_Hud.Add(w.Rect);
        }
        if (World.StructureStamp != m_LabelsStamp)
        {
            // Panels come and go with the objects that own them: look again only when the world changed.
            m_LabelsStamp = World.StructureStamp;
            m_Labels.Clear();
            m_Labels.AddRange(World.FindObjectsOfType<WorldCurrencyUI>(includeInactive: true));
            m_Buttons.Clear();
            m_Buttons.AddRange(World.FindObjectsOfType<WorldButtonUI>(includeInactive: true));
        }
        for (int i = m_Buttons.Count - 1; i >= 0; i--)
        {
            var button = m_Buttons[i];
            if (!button.IsAlive()) m_Buttons.RemoveAt(i);
            else if (button.GameObject.ActiveInHierarchy) button.SetRoomOnScreen(button.ScreenRect(camera) is not { } rect || !Covered(rect, m_Hud));
        }
        var focus = Player.Instance is { } player && player.IsAlive() ? player.Transform.Position : camera.Transform.Position;
        m_Order.Clear();
        for (int i = m_Labels.Count - 1; i >= 0; i--)
        {
            var label = m_Labels[i];
            if (!label.IsAlive())
            {
                m_Labels.RemoveAt(i);
                continue;
            }
            if (!label.GameObject.ActiveInHierarchy) continue;
            if (label.ScreenRect(camera) is { } rect) m_Order.Add((Vector3.Distance(label.Transform.Position, focus), label, rect));
            else label.SetRoomOnScreen(false);
        }
        m_Order.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        m_Taken.Clear();
        m_Taken.AddRange(m_Hud);
        foreach (var (_, label, rect) in m_Order)
        {
            bool free = !Covered(rect, m_Taken);
            label.SetRoomOnScreen(free);
            if (free) m_Taken.Add(rect);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Without the HUD nothing competes for the screen.
        foreach (var label in m_Labels)
            if (label.IsAlive()) label.SetRoomOnScreen(true);
        foreach (var button in m_Buttons)
            if (button.IsAlive()) button.SetRoomOnScreen(true);
    }

    private static bool Covered(Rect _Rect, List<Rect> _Taken)
    {
        foreach (var taken in _Taken)
            if (Overlap(_Rect, taken)) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
