/*
 * Supplies the game's tuning numbers and feature switches as typed, read-only properties, each
 * passing its own key and built-in default through the one private accessor. FSMManager holds the
 * launch until the service is ready or ten seconds have passed, so a game started after that
 * timeout runs on the defaults at first. Code that needs one steady value for a whole calculation
 * should read the property once into a local, since two reads may straddle the moment the service
 * becomes ready.
 */
using Platform;

namespace Game;

/// <summary>
/// Every remote variable of the game, by name. Each property asks the remote-variables service again on
/// every read (nothing is cached here): before the service is ready it answers the built-in default, and
/// the same property may answer the remote value later. The key is the property name behind a type
/// prefix: "B_" bool, "I_" int, "F_" double. Some keys keep spellings of the live configuration
/// ("RESSOURCE", "MUTLIPLIER", "ENNEMIS"); they must not be corrected, or the remote values stop matching.
/// </summary>
public static class DVR
{
    /// <summary>
    /// Looked up on each access rather than kept in a static field, which would hold on to
    /// whichever service instance was there when the class was initialised.
    /// </summary>
    private static IRemoteVariables Service => PlatformServices.RemoteVariables;

    /// <summary>
    /// Three things must agree in each entry: the property type, the key's prefix and the Get
    /// method, here int, "I_" and GetInt. The key is a plain string, so the compiler does not
    /// notice when a renamed property and its key drift apart.
    /// </summary>
    public static int RV_CHESTDIAMOND_REWARD_AMOUNT => Service.GetInt("I_RV_CHESTDIAMOND_REWARD_AMOUNT", 100);
    public static int RV_CHESTWOOD_REWARD_AMOUNT => Service.GetInt("I_RV_CHESTWOOD_REWARD_AMOUNT", 100);
    public static int RV_CHESTGOLD_REWARD_AMOUNT => Service.GetInt("I_RV_CHESTGOLD_REWARD_AMOUNT", 50);
    /// <summary>
    /// A default of 1.0 is neutral for a multiplier: a base of 30 stays 30, while a remote 1.5
    /// would make it 45. The multiplication is left to the caller.
    /// </summary>
    public static double RV_SUITTIMED_DURATION_MULTIPLIER => Service.GetDouble("F_RV_SUITTIMED_DURATION_MULTIPLIER", 1.0);
    public static double RV_GRINDTIMED_DURATION_MULTIPLIER => Service.GetDouble("F_RV_GRINDTIMED_DURATION_MULTIPLIER", 1.0);
    /// <summary>
    /// Unlike its neighbours, this name has no DURATION in it, and neither does the key.
    /// </summary>
    public static double RV_BAGTIMED_MULTIPLIER => Service.GetDouble("F_RV_BAGTIMED_MULTIPLIER", 1.0);
    public static double RV_HOVERBOARD_DURATION_MULTIPLIER => Service.GetDouble("F_RV_HOVERBOARD_DURATION_MULTIPLIER", 1.0);
    public static bool INTERSTITIAL_TIMER_PERINSTALLS_VS_PERSESSIONS => Service.GetBool("B_INTERSTITIAL_TIMER_PERINSTALLS_VS_PERSESSIONS", true);
    public static bool BAG_BILLS_ICON => Service.GetBool("B_BAG_BILLS_ICON", true);
    public static bool ARROW_CHARACTER_TUTOMISSIONS => Service.GetBool("B_ARROW_CHARACTER_TUTOMISSIONS", false);
    public static bool PULSING_VFX_MISSIONS_UI => Service.GetBool("B_PULSING_VFX_MISSIONS_UI", true);
    public static bool SFX_IMPLEMENTATION => Service.GetBool("B_SFX_IMPLEMENTATION", false);
    public static int GOLDEXTRACTOR_POSITION => Service.GetInt("I_GOLDEXTRACTOR_POSITION", 0);
    /// <summary>
    /// Spelled MULTIPLIER, while the W1_ entries below say MUTLIPLIER, so a text search for one
    /// spelling misses the other. No rounding happens here: 1.2 times a need of 7 gives the caller
    /// 8.4.
    /// </summary>
    public static double RESSOURCE_NEED_MULTIPLIER_ROUNDED => Service.GetDouble("F_RESSOURCE_NEED_MULTIPLIER_ROUNDED", 1.2);
    public static int MISSION_ORDER_VARIATIONS => Service.GetInt("I_MISSION_ORDER_VARIATIONS", 0);
    /// <summary>
    /// Whole seconds: 400 is 6 minutes 40 seconds. The other two interstitial intervals, also in
    /// whole seconds, stand a few lines below with keys of their own.
    /// </summary>
    public static int FIRST_INTERSTITIAL_SECONDS => Service.GetInt("I_FIRST_INTERSTITIAL_SECONDS", 400);
    /// <summary>
    /// An int with a default of 2, so callers must compare numbers and cannot treat it as a plain
    /// on/off switch.
    /// </summary>
    public static int SPLASHSCREEN_DISPLAY_PLAYBUTTON => Service.GetInt("I_SPLASHSCREEN_DISPLAY_PLAYBUTTON", 2);
    public static bool INITIAL_META_MAP => Service.GetBool("B_INITIAL_META_MAP", false);
    public static int INTERSTITIAL_SECONDS_AFTER_RV => Service.GetInt("I_INTERSTITIAL_SECONDS_AFTER_RV", 400);
    public static int INTERSTITIAL_FREQUENCY_SECONDS => Service.GetInt("I_INTERSTITIAL_FREQUENCY_SECONDS", 180);
    public static bool IF_BRIDGE_BUILT_INTERSTITIAL_TIMER_CUT => Service.GetBool("B_IF_BRIDGE_BUILT_INTERSTITIAL_TIMER_CUT", false);
    public static bool RV_HOVERBOARD_ACTIVATION => Service.GetBool("B_RV_HOVERBOARD_ACTIVATION", true);
    public static bool REWARD_MISSION_COMPLETED => Service.GetBool("B_REWARD_MISSION_COMPLETED", true);
    /// <summary>
    /// The seven days are listed from last to first. From day 1 to day 7 the defaults run 100, 200,
    /// 2, 300, 400, 4, 500, so days 3 and 6 do not follow the climb in hundreds and must not be
    /// filled in by a formula.
    /// </summary>
    public static int DAILY_REWARDS_DAY_7 => Service.GetInt("I_DAILY_REWARDS_DAY_7", 500);
    public static int DAILY_REWARDS_DAY_6 => Service.GetInt("I_DAILY_REWARDS_DAY_6", 4);
    public static int DAILY_REWARDS_DAY_5 => Service.GetInt("I_DAILY_REWARDS_DAY_5", 400);
    public static int DAILY_REWARDS_DAY_4 => Service.GetInt("I_DAILY_REWARDS_DAY_4", 300);
    public static int DAILY_REWARDS_DAY_3 => Service.GetInt("I_DAILY_REWARDS_DAY_3", 2);
    public static int DAILY_REWARDS_DAY_2 => Service.GetInt("I_DAILY_REWARDS_DAY_2", 200);
    public static int DAILY_REWARDS_DAY_1 => Service.GetInt("I_DAILY_REWARDS_DAY_1", 100);
    public static bool FREE_RV_TICKETS => Service.GetBool("B_FREE_RV_TICKETS", false);
    public static bool ADAPTATIVE_LOGIC_BAGUPGRADE_SPAWN => Service.GetBool("B_ADAPTATIVE_LOGIC_BAGUPGRADE_SPAWN", false);
    public static bool RV_PLACEMENT_OPTIMISATION_CHESTGOLD_CHESTDIAMOND => Service.GetBool("B_RV_PLACEMENT_OPTIMISATION_CHESTGOLD_CHESTDIAMOND", false);
    public static bool EXTRACTOR_OFFLINE_EARNINGS => Service.GetBool("B_EXTRACTOR_OFFLINE_EARNINGS", false);
    /// <summary>
    /// P2 comes before P1, and each has its own key, so one can be switched off remotely while the
    /// other stays on.
    /// </summary>
    public static bool OFFLINE_TIMER_BUBBLES_P2 => Service.GetBool("B_OFFLINE_TIMER_BUBBLES_P2", true);
    public static bool OFFLINE_TIMER_BUBBLES_P1 => Service.GetBool("B_OFFLINE_TIMER_BUBBLES_P1", true);
    public static bool NEW_TUTO_V31 => Service.GetBool("B_NEW_TUTO_V31", true);
    public static bool NO_METAL_NO_ENNEMIS => Service.GetBool("B_NO_METAL_NO_ENNEMIS", false);
    public static bool RV_ASTEROIDS_ON_OFF => Service.GetBool("B_RV_ASTEROIDS_ON_OFF", true);
    /// <summary>
    /// DELAY comes last here and in the asteroid entry, but before the bonus name in the three
    /// entries below; searching for one word order does not find them all.
    /// </summary>
    public static double RV_SPOT_DELAY => Service.GetDouble("F_RV_SPOT_DELAY", 60.0);
    public static double GCD_GRIND_UPGRADE => Service.GetDouble("F_GCD_GRIND_UPGRADE", 20.0);
    /// <summary>
    /// The three bonuses share the default 90.0 but not a key, so a remote change to one leaves the
    /// other two alone.
    /// </summary>
    public static double RV_DELAY_IAPBONUS => Service.GetDouble("F_RV_DELAY_IAPBONUS", 90.0);
    public static double RV_DELAY_GOLDENBONUS => Service.GetDouble("F_RV_DELAY_GOLDENBONUS", 90.0);
    public static double RV_DELAY_BAGBONUS => Service.GetDouble("F_RV_DELAY_BAGBONUS", 90.0);
    /// <summary>
    /// These defaults add up to 0.7, but nothing here ties them together or caps them: remote
    /// values of 0.5, 0.4 and 0.3 would add up to 1.2. Code that draws from them must not count on
    /// a total of at most 1.
    /// </summary>
    public static double RV_PROBAPROC_IAPBONUS => Service.GetDouble("F_RV_PROBAPROC_IAPBONUS", 0.1);
    public static double RV_PROBAPROC_GOLDENBONUS => Service.GetDouble("F_RV_PROBAPROC_GOLDENBONUS", 0.2);
    public static double RV_PROBAPROC_BAGBONUS => Service.GetDouble("F_RV_PROBAPROC_BAGBONUS", 0.4);
    /// <summary>
    /// Completes the set of three values per bonus, matched by name suffix: GOLDENBONUS, for
    /// example, has delay 90.0, probability 0.2 and threshold 0.8. A new bonus in this pattern
    /// needs an entry in each of the three groups.
    /// </summary>
    public static double RV_BAGTHRESHOLD_IAPBONUS => Service.GetDouble("F_RV_BAGTHRESHOLD_IAPBONUS", 0.5);
    public static double RV_BAGTHRESHOLD_GOLDENBONUS => Service.GetDouble("F_RV_BAGTHRESHOLD_GOLDENBONUS", 0.8);
    public static double RV_BAGTHRESHOLD_BAGBONUS => Service.GetDouble("F_RV_BAGTHRESHOLD_BAGBONUS", 0.5);
    /// <summary>
    /// Read independently of RV_ASTEROIDS_ON_OFF: both delays still return their numbers when that
    /// switch is false, so the caller has to check it separately.
    /// </summary>
    public static double RV_ASTEROIDS_DELAY => Service.GetDouble("F_RV_ASTEROIDS_DELAY", 180.0);
    public static double RV_ASTEROIDS_STARTDELAY => Service.GetDouble("F_RV_ASTEROIDS_STARTDELAY", 250.0);
    public static bool PLANET_0_ON_OFF => Service.GetBool("B_PLANET_0_ON_OFF", true);
    /// <summary>
    /// Handed on without a range check in this class, so whatever number the service returns
    /// reaches the caller.
    /// </summary>
    public static int TARGET_FRAMERATE => Service.GetInt("I_TARGET_FRAMERATE", 60);
    /// <summary>
    /// One of three hoverboard entries of different types: this int, the double duration multiplier
    /// and the bool activation switch. Their prefixes differ accordingly.
    /// </summary>
    public static int RV_HOVERBOARD_VALUE => Service.GetInt("I_RV_HOVERBOARD_VALUE", 15);
    public static int RV_BAGUPGRADE_VALUE => Service.GetInt("I_RV_BAGUPGRADE_VALUE", 20);
    public static bool LINEAR_PROGRESSION_ON_OFF => Service.GetBool("B_LINEAR_PROGRESSION_ON_OFF", false);
    public static bool CLAIM_REWARD_ON_OFF => Service.GetBool("B_CLAIM_REWARD_ON_OFF", false);
    /// <summary>
    /// An int, not a bool, although its default is 0; reading it with GetBool would also require a
    /// "B_" key.
    /// </summary>
    public static int IAP_POPUP_WHEN_RETURNINGTOGAME => Service.GetInt("I_IAP_POPUP_WHEN_RETURNINGTOGAME", 0);
    /// <summary>
    /// Counted in hours, where the interstitial entries count in seconds: the default 6 equals
    /// 21600 seconds, so convert before comparing the two.
    /// </summary>
    public static int RV_TIMERBUBBLE_HOURCOUNT => Service.GetInt("I_RV_TIMERBUBBLE_HOURCOUNT", 6);
    public static bool ENABLE_FREE_TRIAL_SUBSCRIPTION => Service.GetBool("B_ENABLE_FREE_TRIAL_SUBSCRIPTION", false);
    public static bool ENABLE_OLD_BAG_SYSTEM => Service.GetBool("B_ENABLE_OLD_BAG_SYSTEM", false);
    public static bool ENABLE_BUSY_BUFFER_ZONES => Service.GetBool("B_ENABLE_BUSY_BUFFER_ZONES", true);

    // Price multipliers of the first planet's priced spots.
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_EASTCLOSEBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_EASTCLOSEBUBBLE", 0.5);
    /// <summary>
    /// From here to the end each default is 1.2, while EASTCLOSEBUBBLE just above has 0.5: a base
    /// price of 100 becomes 120 here and 50 there. Keep that difference when editing the block in
    /// bulk.
    /// </summary>
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_CENTERBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_CENTERBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SPACESHIP => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SPACESHIP", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBARRICADE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBARRICADE", 1.2);
    /// <summary>
    /// SOUTHEASTBARRICADE and SOUTHBARRICADE are separate keys, as are all the similar compass
    /// names here; a mistyped direction could silently read another spot's multiplier.
    /// </summary>
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBARRICADE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBARRICADE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_FARNORTHBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_FARNORTHBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_EASTBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_EASTBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_FARWESTBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_FARWESTBRIDGE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBRIDGE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBRIDGE", 1.2);
    /// <summary>
    /// FAR and CLOSE follow the direction in bubble names, but FARNORTHBRIDGE and FARWESTBRIDGE put
    /// FAR first; copy names exactly instead of building them from a pattern.
    /// </summary>
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_EASTFARBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_EASTFARBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHFARBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHFARBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHFARBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHFARBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_WESTFARBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_WESTFARBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHWESTBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHWESTBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHWESTBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHWESTBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHCLOSEBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHCLOSEBUBBLE", 1.2);
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBUBBLE", 1.2);
    /// <summary>
    /// None of these entries falls back on another: changing the default of
    /// RESSOURCE_NEED_MULTIPLIER_ROUNDED leaves the W1_ defaults as they are, and a new spot needs
    /// its own property, key and default.
    /// </summary>
    public static double W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBUBBLE => Service.GetDouble("F_W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBUBBLE", 1.2);
}
