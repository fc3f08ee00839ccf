using System.Globalization;
using Engine;

namespace Game;

public sealed partial class BonusManager
{
    private readonly List<PermaBonusData> m_OfferedPermaBonuses = new();
    private Action? m_PermaBonusCallback;
    private SequenceHandle? m_PermaBonusChoice;

    public IReadOnlyList<PermaBonusData> OfferedPermaBonuses => m_OfferedPermaBonuses;
    public string PermaBonusChoiceTitle { get; private set; } = "";
    public bool IsChoosingPermaBonus => m_PermaBonusCallback != null;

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
}
