using Engine;

namespace Game;

/// <summary>
/// The UI root: holds every screen below it, sorted by layer. Only the screens of the highest visible layer take
/// touches; the same rule decides whether a touch may drive the joystick.
/// </summary>
public sealed class UIBinding : SingletonMB<UIBinding>
{
    private int m_LevelIndex;
    // From the level's end to the planet map the HUD stays off, whatever screen comes and goes meanwhile.
    private bool m_HudOff;
    private readonly List<IView> m_Views = new();

    public IReadOnlyList<IView> Views => m_Views;

    protected override void OnCreate()
    {
        m_Views.Clear();
        m_Views.AddRange(GameObject.GetComponentsInChildren<IView>(includeInactive: true));
        m_Views.RemoveAll(static v => v.GetLayerIndex() == -1);
        // Stable sort keeps hierarchy order among equal layers.
        var sorted = m_Views.OrderBy(static v => v.GetLayerIndex()).ToList();
        m_Views.Clear();
        m_Views.AddRange(sorted);
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    private int TopLayer()
    {
        int top = -1;
        foreach (var v in m_Views)
            if (v.IsVisible() && v.GetLayerIndex() > top) top = v.GetLayerIndex();
        return top;
    }

    public void RefreshRaycasters()
    {
        int top = TopLayer();
        if (top == -1) return;
        foreach (var v in m_Views) v.EnableRaycaster(v.IsVisible() && v.GetLayerIndex() == top && !(m_HudOff && v is ProgressionView));
    }

    /// <summary>True when the point lies over a visible top-layer screen that takes the touch (the joystick then ignores it).</summary>
    public bool CanMovePlayerFromUIPos(float x, float y)
    {
        int top = TopLayer();
        if (top == -1) return false;
        var p = new System.Numerics.Vector2(x, y);
        foreach (var v in m_Views)
        {
            if (v.IsIgnoredForMovements() || !v.IsVisible() || v.GetLayerIndex() != top) continue;
            if (v.IsOverUI(p)) return true;
        }
        return false;
    }

    public bool CanShowZhuDongReward() => TopLayer() < 2;

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_oldPhase)
        {
            case GamePhase.META_VIEW: MetaView.Instance?.Hide(); break;
            case GamePhase.MAIN_MENU: MainMenuView.Instance?.Hide(); break;
        }
        switch (_newPhase)
        {
            case GamePhase.LOADING:
                m_HudOff = false;
                m_LevelIndex = SaveManager.Instance?.GetLevel() ?? 1;
                break;
            case GamePhase.MAIN_MENU:
                MainMenuView.Instance?.Show(m_LevelIndex);
                break;
            case GamePhase.GAME:
                m_HudOff = false;
                if (DVR.NEW_TUTO_V31) StartSequence(DisplayTutorialJoystick());
                SettingsView.Instance?.Show();
                ProgressionView.Instance?.Show();
                BonusFeedbacksView.Instance?.Show();
                StartSequence(CanShowLoadMsg());
                break;
            case GamePhase.WAITING_TO_LAUNCH:
                m_HudOff = true;
                ProgressionView.Instance?.EnableRaycaster(false);
                break;
            case GamePhase.LAUNCH:
                ProgressionView.Instance?.Hide();
                break;
            case GamePhase.META_VIEW:
                MetaView.Instance?.Show();
                break;
        }
    }

    private IEnumerator<Wait> DisplayTutorialJoystick()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(static () => Level.Instance is not { } level || !level.m_IsDoingTransition);
        TutorialJoystickView.Instance?.Show();
    }

    private IEnumerator<Wait> CanShowLoadMsg()
    {
        yield return Wait.Frames(3);
        Jx.GameCtrl.canShowLoadMsg = true;
    }
}
