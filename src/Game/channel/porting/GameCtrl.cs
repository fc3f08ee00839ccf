using System.Text.Json;
using Engine;

namespace Jx;

/// <summary>
/// The channel controller: starts the channel edition before the game scene loads (channel flags, the
/// per-channel configuration file, the test switches) and calls the loading screen back.
/// </summary>
public sealed partial class GameCtrl : SingletonComponent<GameCtrl>
{
    public const string ConfigFileName = "mygameconfig.json";

    // Each world keeps its own, as each run of the program would.
    private sealed class CtrlStatics
    {
        private static readonly WorldLocal<CtrlStatics> s_World = new(static () => new CtrlStatics());
        public static CtrlStatics Current => s_World.Value;
        public bool isOppoChanel;
        public bool s_isFirstLoaded;
        public Action? onFirstLoaded;
        public bool s_isLoading;
        public GameConfigs? s_gameConfig;
        public bool canShowLoadMsg;
        public bool showExit;
    }

    public static bool isOppoChanel { get => CtrlStatics.Current.isOppoChanel; set => CtrlStatics.Current.isOppoChanel = value; }
    private static bool s_isFirstLoaded { get => CtrlStatics.Current.s_isFirstLoaded; set => CtrlStatics.Current.s_isFirstLoaded = value; }
    private static Action? onFirstLoaded { get => CtrlStatics.Current.onFirstLoaded; set => CtrlStatics.Current.onFirstLoaded = value; }
    private static bool s_isLoading { get => CtrlStatics.Current.s_isLoading; set => CtrlStatics.Current.s_isLoading = value; }
    private static GameConfigs? s_gameConfig { get => CtrlStatics.Current.s_gameConfig; set => CtrlStatics.Current.s_gameConfig = value; }

    /// <summary>Set by the UI root three frames after play begins; cleared by the planet map.</summary>
    public static bool canShowLoadMsg { get => CtrlStatics.Current.canShowLoadMsg; set => CtrlStatics.Current.canShowLoadMsg = value; }

    /// <summary>Set when the back key opened the exit pop-up.</summary>
    public static bool showExit { get => CtrlStatics.Current.showExit; set => CtrlStatics.Current.showExit = value; }

    private Action? handlerLoadeGameConfig;

    public static bool isFirstLoaded => s_isFirstLoaded;

    /// <summary>The parsed configuration; null until the file has been read.</summary>
    public GameConfigs? gameConfig => s_gameConfig;

    internal static GameConfigs? gameConfigIfLoaded => s_gameConfig;

    /// <summary>Where the streaming assets live: assets/StreamingAssets of the running program.</summary>
    public static string StreamingAssetsPath => Path.Combine(World.Current.Assets.Root, "StreamingAssets");

    public void LoadGame(Action onLoaded)
    {
        ChanelSetting();
        if (!s_isFirstLoaded)
        {
            // Every caller waiting for the first load is called back once, and the file is read once.
            onFirstLoaded += onLoaded;
            if (s_isLoading) return;
            s_isLoading = true;
            LoadGameConfigs(onGameConfigLoaded);
            return;
        }
        onLoaded?.Invoke();
    }

    public void ChanelSetting()
    {
        string name = Platform.GetChannel() ?? "";
        MyDebug("=Platform.GetChannel()" + name);
        if (name.Contains("oppo", StringComparison.Ordinal)) isOppoChanel = true;
    }

    public void LoadGameConfigs(Action callback)
    {
        handlerLoadeGameConfig = callback;
        LoadStreamingAsset(ConfigFileName, onLoadedGameConfig);
    }

    private void onLoadedGameConfig(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            MyDebug("get gameconfig fail", error: true);
            s_gameConfig = new GameConfigs();
        }
        else
        {
            // The whole file is not echoed: its size here, the chosen record once it is picked.
            MyDebug("get gameconfig text: " + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars");
            try
            {
                s_gameConfig = GameConfigs.Parse(text);
            }
            catch (JsonException e)
            {
                // A broken file must not stop start-up: carry on with no records (the built-in default applies).
                MyDebug("gameconfig is not valid JSON: " + e.Message, error: true);
                s_gameConfig = new GameConfigs();
            }
        }
        handlerLoadeGameConfig?.Invoke();
    }

    private void onGameConfigLoaded()
    {
        MyDebug("@@@@@@@@@@@@@@@@@ onGameConfigLoaded ");
        GameTest.CheckTestProjectId(Platform.GetPrjid());
        var record = (s_gameConfig ?? new GameConfigs()).GetConfigOfChannel();
        if (record.tool) GameTest.isEnabled = true;
        if (record.skipAd) GameTest.isSkipVideoAd = true;
        if (record.skipPlaqueAd) GameTest.isSkipPlaqueAd = true;
        if (record.skipBanner) GameTest.skipBanner = true;
        if (record.skipLoadmsg) GameTest.skipLoadmsg = true;
        s_isFirstLoaded = true;
        s_isLoading = false;
        var pending = onFirstLoaded;
        onFirstLoaded = null;
        pending?.Invoke();
    }

    public void MyDebug(string des, bool error = false)
    {
        if (error) Log.Error("Rk-Game->" + des);
        else Log.Info("Rk-Game->" + des);
    }
}
