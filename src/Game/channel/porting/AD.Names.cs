/*
 * Holds the placement names as compile-time strings, which the rest of the class hands to the SDK
 * and uses as dictionary keys compared by exact case. Several constants share one value, so they
 * name one placement, with one cached readiness and one list of click listeners.
 */
namespace Jx;

public static partial class AD
{
    /// <summary>The placement names.</summary>
    public static class AdNames
    {
        public const string Banner = "banner";
        public const string LoadMsg = "load_msg";
        /// <summary>
        /// The value differs from the constant's name; the promotion slot is opened and closed
        /// under this string.
        /// </summary>
        public const string Hutui = "mini_video";
        public const string game_win = "game_win";
        public const string activity_win = "activity_win";
        public const string activity_fail = "activity_fail";
        public const string game_fail = "game_fail";
        public const string level_up = "level_up";
        public const string extra_fail = "extra_fail";
        public const string level_fail = "level_fail";
        public const string level_win = "level_win";
        public const string exit_game = "exit_game";
        public const string box_mfzs = "box_mfzs";
        public const string dj_mfzs = "dj_mfzs";
        public const string gift_mfzs = "gift_mfzs";
        public const string buff_mfzs = "buff_mfzs";
        public const string level_up_mfzs = "level_up_mfzs";
        public const string shop_mfzs = "shop_mfzs";
        public const string fast_mfzs = "fast_mfzs";
        public const string level_win_mfzs = "level_win_mfzs";
        /// <summary>
        /// This and the next two constants are the same string, so readiness cached through one is
        /// read through the others.
        /// </summary>
        public const string HUBUpgrade = "level_mfzs";
        public const string FoodDepotUpgrade = "level_mfzs";
        public const string HUBWorkerHouseUpgrade = "level_mfzs";
        public const string ConverterSpeedBonus = "buff_mfzs";
        public const string bank_mfz = "bank_mfz";
    }
}
