using System.Numerics;
using Engine;

namespace Game;

public sealed partial class Player
{
    /// <summary>Played at the player after each purchase at the desk.</summary>
    [Serialized] private Template? m_UpgradeFX;
    /// <summary>Played as a child of the player when permanent bonuses were chosen.</summary>
    [Serialized] private Template? m_PermaUpgradeFX;
    /// <summary>The <see cref="TextEffect"/> of one chosen permanent bonus.</summary>
    [Serialized] private Template? m_PermaUpgradeEffect;
    [Serialized] private float m_DelayBetweenPermaUpgradeText = 0.5f;

    // The stats the desk announces at the start of play and after each purchase.
    /// <summary>Handler of the desk's upgrade event: speed, life, bag capacity, grinding and fire power.</summary>
    private void ApplyUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit)
    {
        switch (_UpgradeData.m_SaveKey)
        {
            case "Speed":
                m_Speed = _Value;
                break;
            case "Life":
                m_Life = m_LifeBase = _Value;
                break;
            case "Stacking":
                m_Stack?.SetMaxCapacity(RoundStat(_Value));
                break;
            case "Grinding":
                m_GrindLevel = _Level;
                m_GrindHitCount = RoundStat(_Value);
                break;
            case "FireRate":
                // The damage of each bullet, not the time between shots.
                m_FirePower = RoundStat(_Value);
                break;
        }
        if (!_IsInit && m_UpgradeFX != null) World.Instantiate(m_UpgradeFX, Transform.Position, Quaternion.Identity);
    }

    private static int RoundStat(float _Value) => (int)Math.Round(_Value, MidpointRounding.ToEven);

    /// <summary>Shows the texts of the permanent bonuses just chosen, one after the other.</summary>
    public void PlayPermaUpgradeFX(List<PermaBonusData> _PermaUpgrades) => StartSequence(PermaUpgradeTexts(_PermaUpgrades));

    private IEnumerator<Wait> PermaUpgradeTexts(List<PermaBonusData> _PermaUpgrades)
    {
        if (m_PermaUpgradeFX != null) World.Instantiate(m_PermaUpgradeFX, Transform);
        for (int i = 0; i < _PermaUpgrades.Count; i++)
        {
            PlayTextEffect(m_PermaUpgradeEffect)?.Play(_PermaUpgrades[i].m_PlayerChoosenText);
            yield return Wait.Seconds(m_DelayBetweenPermaUpgradeText);
        }
    }
}
