/*
 * Drives a bubble that follows the camera, made of a root object switched on and off plus an
 * optional text and icon. The worker's mood code calls SetMood and HideMood and owns the timing;
 * nothing here expires by itself.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The bubble over a HUB worker telling the player why it waits; it always scales with the zoom.</summary>
public sealed class HUBWorkerMoodIndicator : FollowCamera
{
    [Serialized] private GameObject? m_Mood;
    [Serialized] private Text? m_MoodText;
    [Serialized] private Image? m_MoodIcon;
    [Serialized] private Vector3 m_CamLocalPos;
    [Serialized] private Vector2 m_CamOffsets;

    public bool IsMoodShown => m_Mood.IsAlive() && m_Mood!.ActiveSelf;
    public string MoodText => m_MoodText?.Value ?? "";
    public Sprite? MoodIcon => m_MoodIcon?.Sprite;

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(m_CamLocalPos, m_CamOffsets);
        ScaleWithZoom();
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Start hides the bubble whatever the scene left active, so a mood set before this runs
        // would be hidden again.
        HideMood();
    }

    public void SetMood(string _Text, Sprite? _Icon)
    {
        // The three parts are checked separately, so a bubble without an icon still shows its
        // text.
        if (m_Mood.IsAlive()) m_Mood!.SetActive(true);
        if (m_MoodText != null) m_MoodText.Value = _Text;
        if (m_MoodIcon != null) m_MoodIcon.Sprite = _Icon;
    }

    public void HideMood()
    {
        if (m_Mood.IsAlive()) m_Mood!.SetActive(false);
    }
}
