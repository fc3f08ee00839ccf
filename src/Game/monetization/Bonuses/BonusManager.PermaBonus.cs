/*
 * Runs the pick-a-card choice of permanent bonuses. StartPermaBonusChoice blocks the player,
 * filters and shuffles the loaded list, and fills the view with the offered cards. Taps arrive at
 * OnPermaChoiceButton, which applies a card directly, spends a ticket, or waits for a rewarded
 * video to call back. ApplyPermaBonus then redraws the cards or, once the last one is taken, calls
 * EndPermaBonusChoice, which releases the player and runs the stored callback. LoadPermaBonuses
 * must have run first, since an empty list means no choice is offered.
 */
using System.Globalization;
using Engine;

namespace Game;

public sealed partial class BonusManager
{
    public const string c_PermaBonusesFolder = "PermaBonuses";
    public const string c_PermaChoiceRVName = "bank_mfz";
    private const string c_PermaChoiceTicketPrefix = "PermaChoice_";
    /// <summary>
    /// Seconds between the free pick and the lose-it button being enabled.
    /// </summary>
    private const float c_LoseItButtonDelay = 2f;

    [Serialized] private string m_PermaChoiceText = "";
    [Serialized] private string m_PermaChoiceMoreText = "";
    [Serialized] private int m_PermaChoiceCount = 3;

    /// <summary>Left empty, the "PermaBonuses" folder fills it at creation in file-name order.</summary>
    [Serialized] private List<PermaBonusData> m_PermaBonuses = new();
    private bool m_IsPermaChoiceDone;
    private readonly List<PermaBonusData> m_PermaChoices = new();
    private readonly List<PermaBonusData> m_ChosenPermaBonuses = new();
    /// <summary>
    /// The card waiting for its rewarded video; set when the video is requested and cleared when it
    /// is displayed or the choice ends.
    /// </summary>
    private PermaBonusData? m_PendingPermaBonusData;
    /// <summary>
    /// Doubles as the state flag: non-null means a choice is open, so it must be cleared whenever
    /// one ends.
    /// </summary>
    private Action? m_PermaChoiceCallback;
    private PermaBonusView? m_PermaBonusView;
    private SequenceHandle? m_LoseItSequence;

    public IReadOnlyList<PermaBonusData> PermaBonuses => m_PermaBonuses;
    /// <summary>The cards offered now, in display order.</summary>
    public IReadOnlyList<PermaBonusData> OfferedPermaBonuses => m_PermaChoices;
    public IReadOnlyList<PermaBonusData> ChosenPermaBonuses => m_ChosenPermaBonuses;
    public string PermaBonusChoiceTitle { get; private set; } = "";
    public bool IsChoosingPermaBonus => m_PermaChoiceCallback != null;
    public bool IsPermaChoiceDone => m_IsPermaChoiceDone;

    private void LoadPermaBonuses()
    {
        if (m_PermaBonuses.Count == 0) m_PermaBonuses = World.Assets.LoadAll<PermaBonusData>(c_PermaBonusesFolder);
    }

    private PermaBonusView? PermaView()
    {
        // The cached view can die, so it is looked up again whenever it is no longer alive;
        // callers must still handle null.
        if (!m_PermaBonusView.IsAlive()) m_PermaBonusView = PermaBonusView.Instance;
        return m_PermaBonusView;
    }

    private Player? ThePlayer()
    {
        if (!m_Player.IsAlive()) m_Player = Player.Instance;
        return m_Player;
    }

    private bool HasRVTicket()
    {
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        // With no living shop manager this is false, so paid cards fall back to the rewarded-video
        // route.
        return m_IAPManager.IsAlive() && m_IAPManager!.HasRVTicket();
    }

    /// <summary>
    /// Offers the permanent bonuses of a repaired ship step. With fewer than two to offer there is no choice:
    /// the player is released and the callback runs at once.
    /// </summary>
    public void StartPermaBonusChoice(int _SpaceshipLevel, List<PermaBonusData>? _ExcludedPermaBonuses, Action _Callback)
    {
        m_PermaChoiceCallback = _Callback;
        ThePlayer()?.SetBlocked(true, false);

        var eligible = new List<PermaBonusData>();
        foreach (var bonus in m_PermaBonuses)
        {
            if (_ExcludedPermaBonuses != null && _ExcludedPermaBonuses.Contains(bonus)) continue;
            if (bonus.CanAppear()) eligible.Add(bonus);
        }
        if (eligible.Count < 2)
        {
            ThePlayer()?.SetBlocked(false, false);
            // The field is cleared before the call, so IsChoosingPermaBonus is already false
            // inside the callback and a new choice started there is not wiped afterwards.
            var callback = m_PermaChoiceCallback;
            m_PermaChoiceCallback = null;
            callback?.Invoke();
            return;
        }

        CustomPackages.ExtensionMethodsList.Shuffle(eligible, World.Random);
        m_IsPermaChoiceDone = false;
        m_ChosenPermaBonuses.Clear();
        m_PermaChoices.Clear();
        m_PendingPermaBonusData = null;
        // Takes the first cards of the shuffled list. With a count of 3, five eligible bonuses
        // give 3 cards and two give 2; a count of 0 or less still gives one.
        for (int i = 0; i < eligible.Count && i < Math.Max(1, m_PermaChoiceCount); i++) m_PermaChoices.Add(eligible[i]);

        PermaBonusChoiceTitle = c_PermaBonusChoiceTitle + _SpaceshipLevel.ToString(CultureInfo.InvariantCulture);
        Log.Info("[BonusManager] " + PermaBonusChoiceTitle);
        var view = PermaView();
        if (view != null)
        {
            view.ClearButtons();
            foreach (var choice in m_PermaChoices) view.AddButton(choice);
        }
        RefreshPermaChoiceButtons();
        if (view != null)
        {
            view.EnableLoseItButton(false);
            view.SetTitleText(PermaBonusChoiceTitle);
            view.SetSubtitleText(m_PermaChoiceText);
            view.Show();
        }
    }

    private void RefreshPermaChoiceButtons()
    {
        var view = PermaView();
        if (view == null) return;
        foreach (var choice in m_PermaChoices)
        {
            // The cases are tested in the same order as in OnPermaChoiceButton, so a card shows
            // what a tap will do: already taken, free, paid by ticket, then paid by video. A
            // ticket wins over a video.
            if (m_ChosenPermaBonuses.Contains(choice)) view.RefreshButton(choice, false, true, false, false);
            else if (!m_IsPermaChoiceDone) view.RefreshButton(choice, true, false, false, false);
            else if (HasRVTicket()) view.RefreshButton(choice, true, false, false, true);
            else view.RefreshButton(choice, m_IsRVAvailable, false, true, false);
        }
    }

    /// <summary>A card was tapped: the first is free, each further one costs a ticket or a rewarded video.</summary>
    public void OnPermaChoiceButton(PermaBonusData _Data)
    {
        if (!m_PermaChoices.Contains(_Data) || m_ChosenPermaBonuses.Contains(_Data)) return;
        if (!m_IsPermaChoiceDone)
        {
            // Set before ApplyPermaBonus, whose refresh then draws the remaining cards as paid
            // ones.
            m_IsPermaChoiceDone = true;
            ApplyPermaBonus(_Data);
            if (m_LoseItSequence != null) StopSequence(m_LoseItSequence);
            // When only one card was offered, ApplyPermaBonus has already ended the choice here;
            // the sequence then wakes, finds no open choice and does nothing.
            m_LoseItSequence = StartSequence(ShowLoseItButton());
        }
        else if (HasRVTicket())
        {
            m_IAPManager!.UseRVTicket(c_PermaChoiceTicketPrefix + _Data.m_BonusKey);
            ApplyPermaBonus(_Data);
        }
        else if (m_IsRVAvailable)
        {
            m_PendingPermaBonusData = _Data;
            if (!m_AdManager.IsAlive()) m_AdManager = AdManager.Instance;
            // Nothing is applied yet: the card stays pending until OnPermaChoiceRVDisplayed runs.
            m_AdManager?.ShowRV(c_PermaChoiceRVName, OnPermaChoiceRVDisplayed, null);
        }
    }

    private void OnPermaChoiceRVDisplayed()
    {
        var pending = m_PendingPermaBonusData;
        m_PendingPermaBonusData = null;
        // If the choice ended while the video was on its way, the pending card is null and nothing
        // is granted.
        if (pending != null && m_PermaChoices.Contains(pending)) ApplyPermaBonus(pending);
    }

    private IEnumerator<Wait> ShowLoseItButton()
    {
        yield return Wait.Seconds(c_LoseItButtonDelay);
        // The sequence is finishing by itself, so its handle is dropped and nobody tries to stop
        // it later.
        m_LoseItSequence = null;
        if (IsChoosingPermaBonus) PermaView()?.EnableLoseItButton(true);
    }

    private void ApplyPermaBonus(PermaBonusData _PermaBonusData)
    {
        PermaView()?.SetSubtitleText(m_PermaChoiceMoreText);
        m_ChosenPermaBonuses.Add(_PermaBonusData);
        ActivatePermaBonus(_PermaBonusData);
        // The card is added to the chosen list before this count: with 3 offered, the third pick
        // makes 3 < 3 false and closes the panel.
        if (m_ChosenPermaBonuses.Count < m_PermaChoices.Count) RefreshPermaChoiceButtons();
        else EndPermaBonusChoice();
    }

    /// <summary>Every card taken, or the lose-it button: the panel goes, the player is released, the callback runs once.</summary>
    public void EndPermaBonusChoice()
    {
        if (m_LoseItSequence != null)
        {
            StopSequence(m_LoseItSequence);
            m_LoseItSequence = null;
        }
        var view = PermaView();
        view?.Hide();
        var player = ThePlayer();
        player?.SetBlocked(false, false);
        // Hands over a copy, because the chosen list is cleared when the next choice starts; until
        // then it stays readable through ChosenPermaBonuses.
        player?.PlayPermaUpgradeFX(new List<PermaBonusData>(m_ChosenPermaBonuses));
        m_PermaChoices.Clear();
        m_PendingPermaBonusData = null;
        view?.ClearButtons();
        var callback = m_PermaChoiceCallback;
        m_PermaChoiceCallback = null;
        callback?.Invoke();
    }
}
