/*
 * Gives a shop pack its product id and subscription flag.
 */
using Engine;

namespace Game;

/// <summary>One shop pack.</summary>
public class IAPData : DataAsset
{
    [Serialized] public string m_ProductId = "";
    [Serialized] public bool m_IsSubscription;
}
