namespace Game;

/// <summary>A bridge that is only ever seen dead: its dead look is shown from creation.</summary>
public class Revivable_FishingBridge : Revivable
{
    protected override void OnCreate()
    {
        base.OnCreate();
        TransformationContainer.Play(m_DeadTransfos, true);
    }
}
