/*
 * Forms the base of rewards that packs hand out. Subclasses supply GiveReward and GetValue; this
 * class turns the value into text and carries the icon and layout hints. ShopPack.RefreshRewards
 * reads these to fill the spot whose key equals m_UIKey.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One thing a pack or a day of the daily strip gives.</summary>
public abstract class ShopReward : DataAsset
{
    /// <summary>The reward spot of a pack widget that shows this reward; empty means not shown.</summary>
    [Serialized] public string m_UIKey = "";
    [Serialized] public Sprite? m_Icon;
    /// <summary>
    /// m_IconSize is applied only when this is set; m_ChangePos governs m_IconPos in the same way.
    /// </summary>
    [Serialized] public bool m_ChangeSize;
    [Serialized] public Vector2 m_IconSize;
    [Serialized] public bool m_ChangePos;
    [Serialized] public Vector2 m_IconPos;
    [Serialized] public bool m_FormatAmount;
    [Serialized] public string m_ValuePrefix = "";
    [Serialized] public string m_ValueSufix = "";
    /// <summary>
    /// When set, AmountValue ignores the amount it is given and uses the value selected by
    /// m_OrvelKitKey.
    /// </summary>
    [Serialized] public bool m_UseOrvelKit;
    [Serialized] public string m_OrvelKitKey = "";

    /// <summary>
    /// Returning false keeps the reward off the pack widget.
    /// </summary>
    public virtual bool CanBeGiven() => true;

    public abstract void GiveReward();

    public abstract int GetValue();

    public virtual string GetFormatedValue() => FormatValue(GetValue());

    public virtual bool HasAnimation() => false;

    public virtual void PlayAnimation() { }

    /// <summary>
    /// Keys must match exactly; an empty or unknown key yields 0, not the asset's own amount.
    /// </summary>
    public int GetOrvelKitValue() => m_OrvelKitKey switch
    {
        "DailyReward_1" => DVR.DAILY_REWARDS_DAY_1,
        "DailyReward_2" => DVR.DAILY_REWARDS_DAY_2,
        "DailyReward_3" => DVR.DAILY_REWARDS_DAY_3,
        "DailyReward_4" => DVR.DAILY_REWARDS_DAY_4,
        "DailyReward_5" => DVR.DAILY_REWARDS_DAY_5,
        "DailyReward_6" => DVR.DAILY_REWARDS_DAY_6,
        "DailyReward_7" => DVR.DAILY_REWARDS_DAY_7,
        _ => 0,
    };

    /// <summary>
    /// With prefix "x", suffix " min" and m_FormatAmount off, 1500 becomes "x1500 min".
    /// </summary>
    public string FormatValue(int _Value)
    {
        string text = m_FormatAmount ? CurrencyStr.Format(_Value) : _Value.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(m_ValuePrefix)) text = m_ValuePrefix + text;
        if (!string.IsNullOrEmpty(m_ValueSufix)) text += m_ValueSufix;
        return text;
    }

    /// <summary>Flies the icon and text from the player to the HUD corner.</summary>
    protected static void PlayFeedback(Sprite? _Icon, string _Text)
    {
        var player = Player.Instance;
        // The animation starts at the player's position, so nothing plays without a player.
        if (player == null) return;
        BonusFeedbacksView.Instance?.PlayBonusAnim(_Icon, _Text, true, player.Transform.Position);
    }

    // ---------- currency amounts (plain and VIP resource rewards) ----------

    protected int AmountValue(int _Amount) => m_UseOrvelKit ? GetOrvelKitValue() : _Amount;

    protected static void GiveCurrency(CurrencyData? _Currency, int _Value) => Player.Instance?.GiveCurrency(_Currency, _Value);

    /// <summary>
    /// Skips the prefix, suffix and amount formatting: 1500 shows as "+1500".
    /// </summary>
    protected static void PlayCurrencyFeedback(CurrencyData? _Currency, int _Value) => PlayFeedback(_Currency?.m_Icon, "+" + Plain(_Value));

    protected static string Plain(int _Value) => _Value.ToString(CultureInfo.InvariantCulture);
}
