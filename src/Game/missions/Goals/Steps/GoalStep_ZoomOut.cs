/*
 * Runs a goal step that ends when the zoom button leaves the camera zoomed out. Begin turns on the
 * zoom hint and keeps the camera subscription in m_ZoomButton; End removes both before it finishes
 * the step.
 */
using Engine;

namespace Game;

/// <summary>Press the zoom button to see more of the planet.</summary>
public sealed class GoalStep_ZoomOut : GoalStep
{
    [Serialized] public string m_Wording = "";

    private ProgressionView? m_ProgressionView;
    private IDisposable? m_ZoomButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
    }

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_Wording);
        Hud?.EnableZoomTuto(true);
        m_ZoomButton = Listen(MainCam, c => c.onZoomButtonUsed += OnZoomStatusChanged, c => c.onZoomButtonUsed -= OnZoomStatusChanged);
    }

    /// <summary>Only a press that leaves the camera zoomed out counts.</summary>
    public void OnZoomStatusChanged(bool _ZoomStatus)
    {
        if (!_ZoomStatus) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        Hud?.EnableZoomTuto(false);
        m_ZoomButton?.Dispose();
        // The flag picks who closes the step: ValidateStep takes over when it is set, otherwise
        // the panel is hidden here and the base End runs.
        if (DVR.PULSING_VFX_MISSIONS_UI) ValidateStep();
        else
        {
            Panel?.Hide();
            base.End();
        }
    }

}
