/*
 * Holds one text in a canvas group that starts transparent and is faded by Show and Hide. Both
 * stop the running sequences before starting their own, so a quick enter and leave never has two
 * fades writing the alpha.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A text bubble above a building that fades in while the player stands at it.</summary>
public sealed class WorldBuildingInfoBuble : FollowCamera
{
    [Serialized] private Text? m_InfoText;
    [Serialized] private CanvasGroup? m_Group;

    public string InfoText => m_InfoText?.Value ?? "";
    public float Alpha => m_Group?.Alpha ?? 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_Group != null) m_Group.Alpha = 0f;
        ScaleWithZoom();
    }

    public void SetText(string _Text)
    {
        if (m_InfoText != null) m_InfoText.Value = _Text;
    }

    public void Show()
    {
        StopAllSequences();
        StartSequence(WidgetFade.Fade(m_Group, true));
    }

    public void Hide()
    {
        StopAllSequences();
        StartSequence(WidgetFade.Fade(m_Group, false));
    }
}
