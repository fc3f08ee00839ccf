namespace Game;

/// <summary>The end-of-tutorial reward screen; nothing opens it and its claim button gives nothing.</summary>
public sealed class EndTutoRewardView : View<EndTutoRewardView>
{
    public void OnClaimReward() { }
}
