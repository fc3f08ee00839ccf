namespace Game;

/// <summary>A shelf: the player collects its units by walking over them; each pickup frees its spot.</summary>
public class CurrencyZone_Pickable : CurrencyZone
{
    public delegate void OnPickCurrency();

    /// <summary>Raised each time the player collects a unit from the zone.</summary>
    public event OnPickCurrency? onPickCurrency;

    protected override void OnCurrencyPlaced(Currency _Currency)
    {
        _Currency.onCollected -= OnUnitCollected;
        _Currency.onCollected += OnUnitCollected;
        _Currency.EnableBase(false);
        _Currency.SetInteractable(true);
    }

    private void OnUnitCollected(Currency _Currency)
    {
        _Currency.onCollected -= OnUnitCollected;
        foreach (var spot in m_DropSpots)
        {
            if (!ReferenceEquals(spot.m_Currency, _Currency)) continue;
            spot.m_IsFree = true;
            spot.m_Currency = null;
            onPickCurrency?.Invoke();
            SaveQuantity(GetSavedQuantity() - 1);
            return;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var spot in m_DropSpots)
            if (IsAlive(spot.m_Currency)) spot.m_Currency!.onCollected -= OnUnitCollected;
    }
}
