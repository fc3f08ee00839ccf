/*
 * Fills in the start menu and leaves it by moving the state machine to START_TRANSITION. Show
 * picks the way there from a remote value: a tap on the play button, or a timed sequence that
 * needs no tap. The planet and goal setters work apart from Show, so their callers must supply
 * those values themselves.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The start menu of the phase MAIN_MENU: planet, level, goals, and a play button the remote can skip.</summary>
public sealed class MainMenuView : View<MainMenuView>
{
    private const float c_AutoLaunchDelay = 1.5f;

    [Serialized] private Image? m_PlanetIcon;
    [Serialized] private Text? m_PlanetName;
    [Serialized] private Text? m_LevelText;
    [Serialized] private GameObject? m_EscapeGoalContainer;
    [Serialized] private GameObject? m_SaveGoalContainer;
    [Serialized] private Text? m_SaveGoalText;
    [Serialized] private GameObject? m_PlayButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A missing button object or component yields null here, which Bind ignores.
        SettingSwitches.Bind(m_PlayButton?.GetComponent<Button>(), OnPlayButton);
    }

    public void Show(int _Level)
    {
        base.Show();
        int display = DVR.SPLASHSCREEN_DISPLAY_PLAYBUTTON;
        Log.Info("[Orvel-Kit] Check display play button status : " + display.ToString(CultureInfo.InvariantCulture));
        // Despite the setting's name, 1 hides the button and launches after 1.5 seconds; any other
        // value shows it and waits for the player.
        if (display == 1)
        {
            m_PlayButton?.SetActive(false);
            StartSequence(LaunchSequence());
        }
        else
        {
            m_PlayButton?.SetActive(true);
        }
        if (m_LevelText != null) m_LevelText.Value = "关卡 " + _Level.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> LaunchSequence()
    {
        yield return Wait.Seconds(c_AutoLaunchDelay);
        FSMManager.Instance?.ChangePhase(GamePhase.START_TRANSITION);
    }

    public void OnPlayButton() => FSMManager.Instance?.ChangePhase(GamePhase.START_TRANSITION);

    public void SetPlanetName(string _PlanetName)
    {
        if (m_PlanetName != null) m_PlanetName.Value = _PlanetName;
    }

    public void SetPlanetIcon(Sprite? _PlanetIcon)
    {
        if (m_PlanetIcon != null) m_PlanetIcon.Sprite = _PlanetIcon;
    }

    public void EnableEscapeGoal(bool _Enable) => m_EscapeGoalContainer?.SetActive(_Enable);

    public void EnableSaveGoal(bool _Enable, int _WorkerCount)
    {
        m_SaveGoalContainer?.SetActive(_Enable);
        // The plural starts above one: 1 gives "Save 1 Astronaut", 3 gives "Save 3 Astronauts".
        // The text is written even when the goal is being hidden.
        if (m_SaveGoalText != null)
            m_SaveGoalText.Value = "Save " + _WorkerCount.ToString(CultureInfo.InvariantCulture) + " Astronaut" + (_WorkerCount > 1 ? "s" : "");
    }
}
