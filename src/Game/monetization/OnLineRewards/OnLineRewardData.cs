using Engine;

namespace Game;

/// <summary>One reward the online-reward pop-up can offer.</summary>
public sealed class OnLineRewardData : DataAsset
{
    [Serialized] public CurrencyData? m_CurrencyData;
    /// <summary>Paid in full through the video; the close button pays a tenth.</summary>
    [Serialized] public int m_Amount;
    [Serialized] public Sprite? img;
    [Serialized] public int index;
}
