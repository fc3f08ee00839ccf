using System.Numerics;
using Engine;

namespace Game;

// The resource the player chose at the house, the load it sets, and the hand-over to the HUB.
public partial class HUB_Worker
{
    public void SetAffectation(CurrencyData _Currency)
    {
        m_CurrencyData = _Currency;
        WorkerBody.Tint(m_Renderer, Array.Empty<MeshRenderer>(), _Currency);
        Stack?.InitWorkerStack(House, _Currency);
        CancelMood();
        m_Speed = SavedFed == 1 ? m_FeedSpeed : m_HungrySpeed;
        if (HubHasRoom && !IsLoadFull)
        {
            if (FoodAvailable)
            {
                m_Speed = m_FeedSpeed;
                ChangeState(State.GET_FOOD);
            }
            else ChangeState(State.WAITING_RESOURCE_RESPAWN);
        }
        else ChangeState(HubHasRoom ? State.RETURN_TO_HUB : State.WAITING_FULL);
    }

    public void SetNewAffectation(CurrencyData _Currency)
    {
        var stack = Stack;
        if (stack != null)
        {
            // The load is keyed by the house: bind it first so the emptied load is what gets saved.
            stack.InitWorkerStack(House, _Currency);
            stack.ClearCurrency();
        }
        SetAffectation(_Currency);
    }

    public void SetWorkerCapacity(int _Capacity) => Stack?.SetMaxCapacity(_Capacity);

    public void OnHouseRepaired()
    {
        if (m_State == State.WAITING_HOUSE_REPAIR_AT_HOUSE) ChangeState(State.WAITING_ASSIGNATION);
    }

    private void CurrencyGivenToHub() =>
        ChangeState(CarriedCount <= 0 ? State.WAITING_FULL : State.WAITING_SEND_CURRENCY);
}
