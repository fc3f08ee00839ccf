namespace Game;

/// <summary>The no-ads state; already owned in this edition, so never given.</summary>
public sealed class ShopReward_NoAd : ShopReward
{
    public override bool CanBeGiven() => !(IAPManager.Instance?.IsNoAdsBought() ?? true);

    public override void GiveReward()
    {
        IAPManager.Instance?.BoughtNoAd();
        AdManager.Instance?.RemoveBanner();
    }

    public override int GetValue() => 0;

    public override string GetFormatedValue() => "0";
}
