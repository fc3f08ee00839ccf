/*
 * Builds the currency buttons, fades them in and out, and hands the player's choice to a house.
 * Init fills the list that the other methods work on; a press comes back from a button into
 * SetAffectation, which tells the house and then re-marks the buttons. Show and Hide touch only
 * the canvas group, so the buttons outlive a hide and go only with Clear.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The chooser of the currency a worker house's worker gathers: one icon button per currency, three on the
/// first row and every other one on the second.
/// </summary>
public sealed class AffectationUI : FollowCamera
{
    private const int c_ButtonsPerFirstLine = 3;

    [Serialized] private CanvasGroup? m_Group;
    [Serialized] private Transform? m_ButtonLine1;
    [Serialized] private Transform? m_ButtonLine2;
    [Serialized] private Template? m_AffectionButtonPrefab;
    /// <summary>Distance between the centres of two buttons of a row.</summary>
    [Serialized] private float m_ButtonSpacing = 1.05f;
    private Revivable_HUBWorkerHouse? m_House;
    private List<AffectationButton>? m_Buttons;

    public IReadOnlyList<AffectationButton> Buttons => (IReadOnlyList<AffectationButton>?)m_Buttons ?? Array.Empty<AffectationButton>();
    public float Alpha => m_Group?.Alpha ?? 0f;
    public bool IsInteractable => m_Group?.Interactable ?? false;
    public bool IsSecondLineShown => m_ButtonLine2.IsAlive() && m_ButtonLine2!.GameObject.ActiveSelf;
    public Transform? ButtonLine1 => m_ButtonLine1;
    public Transform? ButtonLine2 => m_ButtonLine2;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_Group != null)
        {
            m_Group.Alpha = 0f;
            m_Group.Interactable = false;
        }
        ScaleWithZoom();
    }

    /// <summary>Builds one button per currency; the house clears the old ones first.</summary>
    public void Init(Revivable_HUBWorkerHouse? _House, IReadOnlyList<CurrencyData> _Currencies, int _Selected)
    {
        m_House = _House;
        m_Buttons ??= new List<AffectationButton>();
        // Only the list is emptied here. Objects are destroyed in Clear, so without that call
        // first the old buttons would stay on their lines, untracked.
        m_Buttons.Clear();
        for (int i = 0; i < _Currencies.Count; i++)
        {
            if (m_AffectionButtonPrefab == null) break;
            // Indexes 0 to 2 go to the first line. A missing line falls back to the chooser's own
            // transform.
            var line = i < c_ButtonsPerFirstLine ? m_ButtonLine1 : m_ButtonLine2;
            var button = World.Instantiate(m_AffectionButtonPrefab, line ?? Transform).GetComponent<AffectationButton>();
            if (button == null) continue;
            button.m_AffectationUI = this;
            button.m_Index = i;
            if (button.m_Icon != null) button.m_Icon.Sprite = _Currencies[i].m_Icon;
            button.SetSelected(i == _Selected);
            // A row is centred on its line.
            int row = i < c_ButtonsPerFirstLine ? 0 : 1;
            // With 5 currencies the first row holds 3 and the second 5 - 3 = 2, so index 4 gets
            // slot 1.
            int inRow = row == 0 ? Math.Min(_Currencies.Count, c_ButtonsPerFirstLine) : _Currencies.Count - c_ButtonsPerFirstLine;
            int slot = row == 0 ? i : i - c_ButtonsPerFirstLine;
            // At a spacing of 1.05, three buttons sit at -1.05, 0 and 1.05, and two at -0.525 and
            // 0.525.
            if (button.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2((slot - (inRow - 1) * 0.5f) * m_ButtonSpacing, 0f);
            m_Buttons.Add(button);
        }
        // The second line appears from the fourth currency on.
        m_ButtonLine2?.GameObject.SetActive(_Currencies.Count > c_ButtonsPerFirstLine);
    }

    public void Clear()
    {
        if (m_Buttons == null) return;
        while (m_Buttons.Count > 0)
        {
            var button = m_Buttons[0];
            if (button.IsAlive()) World.Destroy(button.GameObject);
            m_Buttons.RemoveAt(0);
        }
    }

    public void Show() => Display(true);

    public void Hide() => Display(false);

    private void Display(bool _Show)
    {
        // Stops a fade still running; otherwise two would write the alpha by turns. Input is
        // switched at once, so a chooser that is fading out no longer takes presses.
        StopAllSequences();
        if (m_Group != null)
        {
            m_Group.Interactable = _Show;
            m_Group.BlocksRaycasts = _Show;
        }
        StartSequence(WidgetFade.Fade(m_Group, _Show));
    }

    public void SetAffectation(int _Index)
    {
        // The marks below follow the index whatever the house does with it; an index that matches
        // no button unmarks them all.
        m_House.OrNull()?.AffectationChosen(_Index);
        if (m_Buttons == null) return;
        for (int i = 0; i < m_Buttons.Count; i++)
            if (m_Buttons[i].IsAlive()) m_Buttons[i].SetSelected(i == _Index);
    }
}
