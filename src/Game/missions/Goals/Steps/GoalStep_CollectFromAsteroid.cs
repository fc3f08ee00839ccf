/*
 * Counts pieces by the totals the asteroid spot reports, so the same currency gained elsewhere
 * does not advance the step. Begin starts the LaunchAsteroide sequence, marks the spot and listens
 * both to it and to the bag. The spot's event updates m_AmountPicked and can end the step, while a
 * bag change only refreshes the sell hint and the text. Both routes meet in OnCurrencyChanged.
 */
using Engine;

namespace Game;

/// <summary>An asteroid falls on a marked spot and bursts; pick up a number of its pieces.</summary>
public sealed class GoalStep_CollectFromAsteroid : CollectGoalStep
{
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public GoalCurrencySpot? m_AsteroidSpot;
    [Serialized] public BubbleSpot? m_BubbleSpot;
    [Serialized] public int m_Amount = 1;
    [Serialized] public bool m_DisplayGoalOnly;
    [Serialized] public string m_WordingFormat = "";

    public int m_AmountPicked;

    protected override Transform? PanTarget => m_AsteroidSpot?.Transform;
    protected override string Wording => m_WordingFormat;

    protected override void Begin()
    {
        base.Begin();
        OnCurrencyChanged();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        Panel?.Show();
        // An inflated bubble spot finishes the step before an asteroid is launched or a listener
        // is set.
        if (m_BubbleSpot != null && m_BubbleSpot.IsInflated())
        {
            EndLogic();
            return;
        }
        var spot = m_AsteroidSpot!;
        StartSequence(LaunchAsteroide());
        EnablePlayerTutoArrow(true, spot.Transform);
        PlaceGoalArrow(spot.Transform.Position);
        ListenToSource(spot, s => s.onCurrencyCollected += OnCurrencyCollected, s => s.onCurrencyCollected -= OnCurrencyCollected);
        ListenToReplay(true);
        ListenToBag(OnCurrencyChanged);
        CreateFogClearZoneAt(spot.Transform.Position);
    }

    /// <summary>The asteroid falls, and the camera goes to see it, once the desk screen is closed.</summary>
    private IEnumerator<Wait> LaunchAsteroide()
    {
        while (DeskView.Instance?.IsVisible() ?? false) yield return Wait.NextFrame;
        // Runs only after the wait above, so the fall does not start behind the desk screen; with
        // no desk view there is no wait.
        m_AsteroidSpot?.GenerateCurrency();
        PlayCamera(false);
    }

    public void OnCurrencyChanged()
    {
        // The room needed is for the pieces still missing: 5 asked and 2 picked need room for 3.
        ShowSellHint(m_Amount - m_AmountPicked);
        DisplayText(m_AmountPicked);
    }

    public void DisplayText(int _Nb)
    {
        var icon = m_CurrencyData?.m_SaveKey ?? "";
        if (m_DisplayGoalOnly) WriteWording(m_CurrentWording, icon, m_Amount);
        else WriteWording(m_CurrentWording, icon, _Nb, m_Amount);
    }

    public void OnCurrencyCollected(int _Nb)
    {
        // The event carries a running total, so it is assigned, not added: reports of 1, 2 and 3
        // give 3, not 6.
        m_AmountPicked = _Nb;
        OnCurrencyChanged();
        if (_Nb >= m_Amount) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        EnablePlayerTutoArrow(false, null);
        Hud?.EnableSellTuto(false);
        DestroyGoalArrow();
        StopListening();
        ListenToReplay(false);
        DestroyFogClearZone();
        EndLogic();
    }

    private void StopListening()
    {
        StopListeningToSource();
        StopListeningToBag();
    }

    protected override void OnDestroyed()
    {
        // A step destroyed before End would otherwise leave its handlers on the spot and the bag.
        StopListening();
        base.OnDestroyed();
    }
}
