using Engine;

namespace Game;

/// <summary>
/// A condition a goal step waits for before it begins. Subclasses decide when they hold and call
/// <see cref="Validate"/>; the base one holds as soon as it is checked.
/// </summary>
public class GoalBeginCondition : Behaviour
{
    public delegate void OnValidated(GoalBeginCondition _Condition);

    public event OnValidated? onValidated;

    public bool IsValidated { get; private set; }

    /// <summary>Asks the condition to look at the game now; validated conditions stay validated.</summary>
    public virtual void Check() => Validate();

    protected void Validate()
    {
        if (IsValidated) return;
        IsValidated = true;
        onValidated?.Invoke(this);
    }
}
