using Engine;

namespace Game;

/// <summary>The pack behind a world IAP bonus.</summary>
public class IAPData_Bonus : IAPData
{
    [Serialized] public bool m_CanOnlyBeBoughtOnce;

    public override void OnIAPTaken(string _BundleID) => Save?.BoughtAPack(m_BundleID);

    public override bool IsIAPTaken() => Save?.PackHasBeenBought(m_BundleID) ?? false;
}
