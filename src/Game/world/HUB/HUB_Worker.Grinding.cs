/*
 * Implements the grinding side of the worker for the tool it holds in COLLECT. GrindHit turns hits
 * on the current node into units on the stack and picks the next state, while the other methods
 * give the grinder's transforms, the node's position and resource, and pass animation calls to the
 * animator.
 */
using System.Numerics;
using Engine;

namespace Game;

// Working a node with the tool in hand: every completed step of the node is one unit in the load.
public partial class HUB_Worker
{
    public void GrindHit()
    {
        var node = CurrencyToGrind;
        var stack = Stack;
        if (node == null || stack == null) return;
        if (node.CanBeGrinded() && !stack.IsMaxCapacity())
        {
            // The hit is applied first; a unit is spawned at the node only when it returns true
            // and the assigned resource has a prefab.
            if (node.GrindHit(Transform.Position, 1, 0, false) && m_CurrencyData?.m_Prefab is { } template)
            {
                var unit = World.Instantiate(template, node.Transform.Position, Quaternion.Identity).GetComponent<Currency>();
                if (unit != null) stack.CollectCurrency(unit);
            }
        }
        // A full load is tested before an exhausted node, so when one hit causes both, the worker
        // goes to the HUB rather than looking for another node.
        if (stack.IsMaxCapacity())
        {
            m_ManageRotaInUpdate = true;
            ChangeState(State.RETURN_TO_HUB);
        }
        else if (!node.CanBeGrinded()) ChangeState(State.WAITING_RESOURCE_RESPAWN);
    }

    public Transform GetGrinderTransform() => Transform;

    public Transform GetGrindTransform() => Transform;

    public Vector3 GetGrindablePos() => CurrencyToGrind?.Transform.Position ?? Transform.Position;

    public void PlayAnimState(string _StateName, float _Percent) => m_Animator.OrNull()?.Play(_StateName, 0, _Percent);

    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) =>
        m_Animator.OrNull()?.CrossFade(_StateName, _Duration, 0, _Percent);

    public CurrencyData? GetGrindableCurrency() => CurrencyToGrind?.GetCurrencyData();
}
