using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The scene's registry of combat participants (the player and every enemy register at creation), and the
/// paced payer of the older enemies' rewards.
/// </summary>
public sealed class AttackManager : SingletonMB<AttackManager>
{
    private const string c_RewardCurrencyType = "Soft";
    private const string c_RewardItemType = "Ennemies";
    private const float c_RewardPace = 0.2f;

    private List<IAttack>? m_Attacks;
    private Player? m_Player;
    private TrackerManager? m_TrackerManager;

    public IReadOnlyList<IAttack> Attacks => m_Attacks ?? (IReadOnlyList<IAttack>)Array.Empty<IAttack>();

    protected override void OnCreate()
    {
        m_Player = Player.Instance;
        m_TrackerManager = TrackerManager.Instance;
    }

    /// <summary>Appends the participant; registering twice lists it twice.</summary>
    public void RegisterAttack(IAttack _IAttack)
    {
        m_Attacks ??= new List<IAttack>();
        m_Attacks.Add(_IAttack);
    }

    /// <summary>Removes the first occurrence; nothing for a participant never registered.</summary>
    public void UnregisterAttack(IAttack _IAttack) => m_Attacks?.Remove(_IAttack);

    /// <summary>
    /// The living participant of another team whose attack position is nearest (3D) and within the range; on a
    /// tie the one registered first.
    /// </summary>
    public IAttack? FindNearestAttack(int _TeamIndex, Vector3 _From, float _Range)
    {
        if (m_Attacks == null) return null;
        IAttack? best = null;
        float bestDistance = float.MaxValue;
        foreach (var attack in m_Attacks)
        {
            if (attack is EngineObject o && !o.IsAlive()) continue;
            if (attack.IsDead() || attack.GetAttackTeam() == _TeamIndex) continue;
            float distance = Vector3.Distance(attack.GetAttackPosition(), _From);
            if (distance > _Range || distance >= bestDistance) continue;
            best = attack;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Gives the packs one by one, 0.2 s apart, the first at once.</summary>
    public void GiveReward(Vector3 _FromPos, List<CurrencyPack> _Rewards) => StartSequence(PacedReward(_FromPos, _Rewards));

    private IEnumerator<Wait> PacedReward(Vector3 fromPos, List<CurrencyPack> rewards)
    {
        for (int i = 0; i < rewards.Count; i++)
        {
            var pack = rewards[i];
            if (pack.m_Data != null)
            {
                if (!m_TrackerManager.IsAlive()) m_TrackerManager = TrackerManager.Instance;
                m_TrackerManager?.SendResourceEvent(ResourceFlowType.Source, c_RewardCurrencyType, pack.m_Amount,
                    c_RewardItemType, pack.m_Data.m_SaveKey);
                if (!m_Player.IsAlive()) m_Player = Player.Instance;
                m_Player?.GiveCurrency(pack.m_Data, pack.m_Amount, true, true, fromPos);
            }
            yield return Wait.Seconds(c_RewardPace);
        }
    }
}
