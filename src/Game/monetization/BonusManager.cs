using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Hands out the level's bonuses and the spaceship's permanent bonuses, and tells the game about them.</summary>
public sealed class BonusManager : SingletonMB<BonusManager>
{
    public const string c_PermaBonusChoiceTitle = "飞船等级 ";

    public delegate void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled);
    public delegate void OnPermaBonusActivated(PermaBonusData _PermaBonusData);

    public event OnBonusActivated? onBonusActivated;
    public event OnPermaBonusActivated? onPermaBonusActivated;

    [Serialized] private List<PermaBonusData> m_PermaBonuses = new();

    private readonly List<PermaBonusData> m_OfferedPermaBonuses = new();
    private Action? m_PermaBonusCallback;
    private SequenceHandle? m_PermaBonusChoice;

    public IReadOnlyList<PermaBonusData> OfferedPermaBonuses => m_OfferedPermaBonuses;
    public string PermaBonusChoiceTitle { get; private set; } = "";
    public bool IsChoosingPermaBonus => m_PermaBonusCallback != null;

    /// <summary>A bonus starts (enabled, at the player's position) or a timed one ends (disabled, no bonus, zero position).</summary>
    public void RaiseBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled) =>
        onBonusActivated?.Invoke(_Bonus, _BonusData, _Position, _Enabled);

    /// <summary>Applies the permanent bonus, then tells the listeners, who re-read the saved value.</summary>
    public void ActivatePermaBonus(PermaBonusData _PermaBonus)
    {
        _PermaBonus.Apply();
        onPermaBonusActivated?.Invoke(_PermaBonus);
    }

    public void StartPermaBonusChoice(int _SpaceshipLevel, List<PermaBonusData>? _ExcludedPermaBonuses, Action _Callback)
    {
        m_OfferedPermaBonuses.Clear();
        foreach (var bonus in m_PermaBonuses)
        {
            if (_ExcludedPermaBonuses != null && _ExcludedPermaBonuses.Contains(bonus)) continue;
            if (bonus.CanAppear()) m_OfferedPermaBonuses.Add(bonus);
        }
        if (m_OfferedPermaBonuses.Count < 2) return;
        PermaBonusChoiceTitle = c_PermaBonusChoiceTitle + _SpaceshipLevel.ToString(CultureInfo.InvariantCulture);
        Log.Info("[BonusManager] " + PermaBonusChoiceTitle);
        m_PermaBonusCallback = _Callback;
        if (m_PermaBonusChoice != null) StopSequence(m_PermaBonusChoice);
        // No choice screen yet: take the free pick on the next frame and give up the others.
        m_PermaBonusChoice = StartSequence(TakeFreePick());
    }

    private IEnumerator<Wait> TakeFreePick()
    {
        yield return Wait.NextFrame;
        m_PermaBonusChoice = null;
        if (m_OfferedPermaBonuses.Count > 0) ActivatePermaBonus(m_OfferedPermaBonuses[0]);
        EndPermaBonusChoice();
    }

    /// <summary>Closes the choice: the callback runs once.</summary>
    public void EndPermaBonusChoice()
    {
        var callback = m_PermaBonusCallback;
        m_PermaBonusCallback = null;
        callback?.Invoke();
    }

    /// <summary>The level's bubble spots, the sources of asteroid-pack currencies; made at the first registration.</summary>
    internal List<BubbleSpot>? m_BubbleSpots;

    /// <summary>Every bubble spot registers at its creation.</summary>
    public void RegisterBubbleSpot(BubbleSpot _BubbleSpot) => (m_BubbleSpots ??= new List<BubbleSpot>()).Add(_BubbleSpot);

    /// <summary>May create the machine-capacity pack bonus near the position; that bonus is not offered in this edition.</summary>
    public void MachineBuildOrCollectedFrom(Vector3 _Position)
    {
    }
}
