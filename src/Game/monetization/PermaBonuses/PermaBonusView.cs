/*
 * Shows the offered bonuses as a row of cards and passes the player's choice to BonusManager.
 * AddButton builds a card from the template, and RefreshButton later sets its state, found by the
 * bonus it stands for. A tap on a card comes back through OnChoiceButton, and the lose-it button
 * ends the choice. The panel decides nothing itself: availability, chosen state and payment mode
 * are handed in by the caller.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The spaceship's permanent-bonus panel: one card per offered bonus, and the lose-it button.</summary>
public sealed class PermaBonusView : View<PermaBonusView>
{
    [Serialized] private Text? m_TitleText;
    [Serialized] private Text? m_SubtitleText;
    [Serialized] private Template? m_ButtonPrefab;
    [Serialized] private RectTransform? m_ButtonContainer;
    [Serialized] private Button? m_LoseItButton;
    /// <summary>Distance between two cards' centres, in reference pixels.</summary>
    [Serialized] private float m_ButtonSpacing = 320f;

    /// <summary>
    /// Runs parallel to m_ButtonList: the bonus at an index belongs to the card at the same index.
    /// Both lists have to change together, or a lookup by bonus would reach another bonus's card.
    /// </summary>
    private readonly List<PermaBonusData> m_DataList = new();
    private readonly List<PermaChoiceButton> m_ButtonList = new();

    public IReadOnlyList<PermaChoiceButton> Buttons => m_ButtonList;
    public string TitleText => m_TitleText?.Value ?? "";
    public string SubtitleText => m_SubtitleText?.Value ?? "";
    public bool IsLoseItButtonShown => m_LoseItButton != null && m_LoseItButton.GameObject.ActiveSelf;
    public Button? LoseItButton => m_LoseItButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        Listen(m_LoseItButton, b => b.OnClick += OnLoseItButton, b => b.OnClick -= OnLoseItButton);
    }

    public void AddButton(PermaBonusData _Data)
    {
        if (m_ButtonPrefab == null) return;
        var go = World.Instantiate(m_ButtonPrefab, m_ButtonContainer != null ? m_ButtonContainer.Transform : Transform);
        var button = go.GetComponent<PermaChoiceButton>();
        // A template without the card component is thrown away before either list is touched, so
        // the two stay in step.
        if (button == null)
        {
            World.DestroyNow(go);
            return;
        }
        button.Init(_Data);
        m_DataList.Add(_Data);
        m_ButtonList.Add(button);
        PlaceButtons();
    }

    public void RemoveButton(PermaBonusData _Data)
    {
        int index = m_DataList.IndexOf(_Data);
        if (index < 0) return;
        // The card object may already be destroyed while its list entry remains, so only a living
        // one is destroyed here; the entries go in either case.
        if (m_ButtonList[index].IsAlive()) World.Destroy(m_ButtonList[index].GameObject);
        m_DataList.RemoveAt(index);
        m_ButtonList.RemoveAt(index);
        // The remaining cards close the gap and are centred again.
        PlaceButtons();
    }

    public void RefreshButton(PermaBonusData _Data, bool _Available, bool _Chosen, bool _RVMode, bool _TicketMode)
    {
        int index = m_DataList.IndexOf(_Data);
        // A bonus that is not on the panel is ignored, as is a card already destroyed.
        if (index < 0 || !m_ButtonList[index].IsAlive()) return;
        m_ButtonList[index].Refresh(_Available, _Chosen, _RVMode, _TicketMode);
    }

    public void EnableLoseItButton(bool _Enable) => m_LoseItButton?.GameObject.SetActive(_Enable);

    public void ClearButtons()
    {
        foreach (var button in m_ButtonList)
            if (button.IsAlive()) World.Destroy(button.GameObject);
        m_ButtonList.Clear();
        m_DataList.Clear();
    }

    public void SetTitleText(string _Text)
    {
        if (m_TitleText != null) m_TitleText.Value = _Text;
    }

    public void SetSubtitleText(string _Text)
    {
        if (m_SubtitleText != null) m_SubtitleText.Value = _Text;
    }

    public void OnChoiceButton(PermaBonusData _Data) => BonusManager.Instance?.OnPermaChoiceButton(_Data);

    public void OnLoseItButton() => BonusManager.Instance?.EndPermaBonusChoice();

    // The cards stand side by side, centred in the container.
    private void PlaceButtons()
    {
        // Half the row's width to the left of the centre: three cards at a spacing of 320 start at
        // -320 and stand at -320, 0 and 320; two stand at -160 and 160.
        float start = -(m_ButtonList.Count - 1) * m_ButtonSpacing / 2f;
        for (int i = 0; i < m_ButtonList.Count; i++)
        {
            // A destroyed card that is still listed is skipped but keeps its slot in the row.
            var rect = m_ButtonList[i].IsAlive() ? m_ButtonList[i].GetComponent<RectTransform>() : null;
            if (rect != null) rect.AnchoredPosition = new Vector2(start + i * m_ButtonSpacing, rect.AnchoredPosition.Y);
        }
    }
}
