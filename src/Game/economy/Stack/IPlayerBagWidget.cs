namespace Game;

/// <summary>What the stack asks of the bag widget above the player.</summary>
public interface IPlayerBagWidget
{
    /// <summary>The counter reads the amount alone when infinite, else amount "/" max; the full alert shows when full and not infinite.</summary>
    void SetBagCounter(int _Amount, int _MaxAmount, bool _IsInfinite, bool _IsMax);

    /// <summary>Shows the bag group for a while.</summary>
    void SetBagVisible();
}
