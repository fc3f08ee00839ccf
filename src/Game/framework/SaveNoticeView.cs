using Engine;

namespace Game;

/// <summary>
/// A small line at the top of the screen while progress cannot be written to disk, with the reason; it goes
/// away by itself once a write-out works again. It never takes a tap.
/// </summary>
public sealed class SaveNoticeView : Behaviour
{
    [Serialized] private GameObject? m_Panel;
    [Serialized] private Text? m_Text;

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        var save = SaveManager.Instance;
        string? notice = save.IsAlive() ? save!.SaveProblemNotice : null;
        if (m_Text != null && notice != null && m_Text.Value != notice)
            m_Text.Value = notice;
        if (m_Panel != null && m_Panel.ActiveSelf != (notice != null))
            m_Panel.SetActive(notice != null);
    }
}
