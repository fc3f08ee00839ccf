using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The timed speed bonus a rewarded video buys for a producing machine: its widget (the video look, then the
/// countdown), the time left, and the widget's button. The machine says what starting and ending the bonus do
/// to its production, and places the widget.
/// </summary>
public sealed class SpeedBonusOffer
{
    private readonly Behaviour m_Machine;
    private readonly float m_Duration;
    private readonly Func<bool> m_IsRVAvailable;
    private WorldBonusUI? m_Widget;

    /// <param name="_Placement">The rewarded-video placement the widget offers and plays.</param>
    public SpeedBonusOffer(Behaviour _Machine, float _Duration, string _Placement, Func<bool> _IsRVAvailable)
    {
        m_Machine = _Machine;
        m_Duration = _Duration;
        Placement = _Placement;
        m_IsRVAvailable = _IsRVAvailable;
    }

    public string Placement { get; }
    public bool IsActive { get; private set; }
    public float RemainingTime { get; private set; }
    public WorldBonusUI? Widget => m_Widget.OrNull();
    /// <summary>The countdown's fill: the share of the duration left.</summary>
    public float Progress => m_Duration > 0f ? RemainingTime / m_Duration : 0f;
    /// <summary>The countdown: whole seconds left, rounded up.</summary>
    public string RemainingText => ((int)MathF.Ceiling(RemainingTime)).ToString(CultureInfo.InvariantCulture) + "s";
    public string DurationText => DurationTextOf(m_Duration);

    /// <summary>The bonus starts: what the machine changes, before the widget turns to the countdown.</summary>
    public Action? Activated { get; init; }
    /// <summary>The bonus ran out: what the machine changes back, before the widget offers the video again.</summary>
    public Action? Ended { get; init; }
    /// <summary>Written at error level when the button is pressed, where the machine keeps that trace.</summary>
    public string? ButtonLogLine { get; init; }

    /// <summary>The widget's duration line.</summary>
    public static string DurationTextOf(float _Duration) =>
        "持续" + _Duration.ToString(CultureInfo.InvariantCulture) + "秒";

    /// <summary>At the machine's creation: the widget as a child, with its texts and its video look.</summary>
    public WorldBonusUI? Create(Template? _Template, string _Desc)
    {
        m_Widget = UpgradeOffer.CreateWidget<WorldBonusUI>(_Template, m_Machine.Transform);
        if (m_Widget == null) return null;
        m_Widget.SetTexts(_Desc, DurationText);
        m_Widget.EnableRVContainer(Placement);
        m_Machine.Listen(m_Widget, w => w.onButton += OnButton, w => w.onButton -= OnButton);
        return m_Widget;
    }

    /// <summary>A rewarded video buys the bonus.</summary>
    public void OnButton()
    {
        if (ButtonLogLine != null) Log.Error(ButtonLogLine);
        AdManager.Instance?.ShowRV(Placement, Activate, null);
    }

    private void Activate()
    {
        if (!m_Machine.IsAlive()) return;
        IsActive = true;
        RemainingTime = m_Duration;
        Activated?.Invoke();
        Widget?.EnableBonusContainer();
        Refresh();
    }

    /// <summary>One frame of a running bonus; the widget counts down, and the bonus ends once no time is left.</summary>
    public void Tick(float _DeltaTime)
    {
        if (!IsActive) return;
        RemainingTime -= _DeltaTime;
        Refresh();
        if (RemainingTime > 0f) return;
        IsActive = false;
        RemainingTime = 0f;
        Ended?.Invoke();
        Widget?.EnableRVContainer(Placement);
        Refresh();
    }

    /// <summary>While the bonus runs the widget shows the time left; otherwise it offers the video.</summary>
    public void Refresh()
    {
        var widget = Widget;
        if (widget == null) return;
        if (IsActive) widget.RefreshBonus(Progress, RemainingText);
        else widget.RefreshRV(false, m_IsRVAvailable(), Placement);
    }

    public void Show() => Widget?.Show(false);

    public void Hide() => Widget?.Hide(false);
}
