/*
 * Treats several bundle ids as one pack: a purchase sets the flag of the id that was bought, and
 * one set flag is enough for the pack to count as taken.
 */
using Engine;

namespace Game;

/// <summary>The VIP pack: taken when any of its entries' flags is set.</summary>
public sealed class IAPData_Subscription : IAPData
{
    public sealed class SubscriptionData
    {
        [Serialized] public int m_NbDays;
        [Serialized] public string m_BundleId = "";
    }

    [Serialized] public List<SubscriptionData> m_SubData = new();

    public override void OnIAPTaken(string _BundleID) => Save?.SetSubscriptionBoughtState(_BundleID, true);

    public override bool IsIAPTaken()
    {
        var save = Save;
        // Without a save manager the pack counts as not taken.
        if (save == null) return false;
        foreach (var entry in m_SubData)
            if (save.SubscriptionHasBeenBought(entry.m_BundleId)) return true;
        return false;
    }
}
