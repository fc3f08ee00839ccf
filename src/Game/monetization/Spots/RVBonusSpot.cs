using Engine;
using System.Numerics;

namespace Game;

/// <summary>A bonus spot of rewarded-video pickups: it refills "F_RV_SPOT_DELAY" seconds after its pickup was taken.</summary>
public class RVBonusSpot : BonusSpot
{
    protected BonusManager? m_BonusManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_BonusManager = BonusManager.Instance;
        if ((!m_NeedToBeRevived || m_IsRevived) && m_Data != null && m_Data.CanAppear()) CreateBonus();
        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
    }

    protected virtual void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        if (!_Enabled) return;
        var pickup = m_Bonus.OrNull();
        if (_Bonus != null && _Bonus == pickup)
        {
            StartWaiting((float)DVR.RV_SPOT_DELAY);
            return;
        }
        // The same bonus taken elsewhere takes this spot's copy away too.
        if (pickup != null && _BonusData == m_Data && m_Data.m_DestroySameBonus)
        {
            StartWaiting((float)DVR.RV_SPOT_DELAY);
            World.Destroy(pickup.GameObject);
            m_Bonus = null;
        }
    }

}
