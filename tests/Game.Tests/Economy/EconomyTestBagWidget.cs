using Engine;

namespace Game.Tests.Economy;

/// <summary>Stands for the widget above the player: remembers what the stack last told it.</summary>
public sealed class EconomyTestBagWidget : Behaviour, IPlayerBagWidget
{
    public (int Amount, int Max, bool Infinite, bool Full)? LastCounter { get; private set; }
    public int VisibleCalls { get; private set; }

    public void SetBagCounter(int _Amount, int _MaxAmount, bool _IsInfinite, bool _IsMax) =>
        LastCounter = (_Amount, _MaxAmount, _IsInfinite, _IsMax);

    public void SetBagVisible() => VisibleCalls++;
}
