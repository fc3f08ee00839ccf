namespace Game;

/// <summary>Base of the concrete begin conditions: each decides in <see cref="CheckBegin"/> when it holds.</summary>
public abstract class GoalCondition : GoalBeginCondition
{
    public abstract override void CheckBegin();

    public sealed override void Check() => CheckBegin();
}
