/*
 * Counts hand-overs at the depot after Begin, not the quantity of food they bring. Begin finishes
 * at once when there is no depot or its stock already covers the amount; otherwise it marks the
 * depot and listens for added food until OnFoodAdded reaches the amount.
 */
using Engine;

namespace Game;

/// <summary>Hand food to the depot; every hand-over counts one, whatever it is worth.</summary>
public sealed class GoalStep_DropFoodAtFoodDepot : GoalStep
{
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public int m_Amount = 1;

    public int m_AmountDropped;
    private FoodDepot? m_FoodDepot;
    private IDisposable? m_FoodAdded;

    protected override Transform? PanTarget => m_FoodDepot?.Transform;

    protected override void Begin()
    {
        base.Begin();
        m_FoodDepot = FoodDepot.Instance;
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        DisplayText();
        Panel?.Show();
        var depot = m_FoodDepot;
        // Stock is only tested here and never credited: with 5 asked and 3 stocked, 5 more
        // hand-overs are still needed.
        if (depot == null || depot.FoodQuantityStocked() >= m_Amount)
        {
            EndLogic();
            return;
        }
        MarkTarget(depot.Transform, false);
        PlayCamera(false);
        m_FoodAdded = Listen(depot, d => d.onFoodAdded += OnFoodAdded, d => d.onFoodAdded -= OnFoodAdded);
        ListenToReplay(true);
    }

    public void DisplayText()
    {
        Panel?.SetWording(m_WordingFormat);
        // Only the amount asked is shown; m_AmountDropped does not appear in the text.
        Panel?.SetWordingValue(m_Amount);
    }

    public void OnFoodAdded()
    {
        m_AmountDropped++;
        DisplayText();
        if (m_AmountDropped >= m_Amount) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_FoodAdded?.Dispose();
        UnmarkTarget();
        EndLogic();
    }
}
