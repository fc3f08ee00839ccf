using System.Numerics;
using Engine;

namespace Game;

/// <summary>What a goal step gives when it ends.</summary>
public abstract class GoalReward : Behaviour
{
    /// <summary>Where the reward's flight starts: the mission panel's body, as a screen position.</summary>
    public Vector3 m_GoalUIPos;

    protected override void OnCreate()
    {
        var body = GoalView.Instance?.m_GoalContainer;
        if (body.IsAlive()) m_GoalUIPos = body!.Transform.Position;
    }

    public abstract void GiveReward();
}
