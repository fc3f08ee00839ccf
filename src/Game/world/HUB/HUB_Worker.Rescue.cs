/*
 * Takes the worker out of NEED_HELP. An immediate revive places it straight at its waiting spot,
 * while one in play cheers for a second and then walks there through ChangeState. Both choose by
 * the house: repaired, only revived, or neither, the last leading to a slot reserved at the HUB.
 */
using System.Numerics;
using Engine;

namespace Game;

// Being found by an oxygen circle, in play or at load, and the HUB slot a worker without a house waits at.
public partial class HUB_Worker
{
    public override void Revive(bool _Immediate)
    {
        if (m_IsRevived) return;
        base.Revive(_Immediate);
        if (!_Immediate)
        {
            StartSequence(Rescue());
            return;
        }
        m_IsSaved = true;
        var house = House;
        if (house != null && house.IsRepaired())
        {
            // Placed before the state change, so that EnterWait measures no distance and counts
            // the worker as arrived instead of starting a walk.
            Transform.Position = HouseTarget;
            // An already assigned worker enters WAITING_FULL, whose update picks sending, eating
            // or searching from the HUB's room and the load.
            ChangeState(m_CurrencyData == null ? State.WAITING_ASSIGNATION : State.WAITING_FULL);
        }
        else if (house != null && house.IsRevived())
        {
            Transform.Position = HouseTarget;
            ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
        }
        else
        {
            // Locking fills m_HUBTarget, so it must precede the placement; ChangeState then sees
            // the index set and does not lock a second slot.
            if (m_HUBTargetIndex == -1) LockHubSlot();
            Transform.Position = m_HUBTarget;
            ChangeState(State.WAITING_HOUSE_REPAIR_AT_HUB);
        }
    }

    private IEnumerator<Wait> Rescue()
    {
        Body.Cheer(m_SavedEmoji, m_SavedFX);
        m_IsSaved = true;
        yield return Wait.Seconds(1f);
        // Read after the pause, so a house revived or repaired during that second is taken into
        // account.
        var house = House;
        if (house != null && house.IsRepaired()) ChangeState(State.WAITING_ASSIGNATION);
        else if (house != null && house.IsRevived()) ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
        else ChangeState(State.WAITING_HOUSE_REPAIR_AT_HUB);
    }

    private void LockHubSlot()
    {
        var hub = Hub;
        if (hub == null)
        {
            // Without a HUB the index stays -1, so the next entry into the HUB wait tries again.
            m_HUBTarget = Vector3.Zero;
            return;
        }
        m_HUBTargetIndex = hub.LockWorkerTarget(out m_HUBTarget);
    }
}
