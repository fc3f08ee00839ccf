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

    public static bool isOppoChanel;
    private static bool s_isFirstLoaded;
    private static Action? onFirstLoaded;
    private static bool s_isLoading;
    private static GameConfigs? s_gameConfig;

    /// <summary>Set by the UI root three frames after play begins; cleared by the planet map.</summary>
    public static bool canShowLoadMsg;

    /// <summary>Set when the back key opened the exit pop-up.</summary>
    public static bool showExit;

    private Action? handlerLoadeGameConfig;

    static GameCtrl()
    {
        ProcessStatics.Register(static () =>
        {
            isOppoChanel = false;
            s_isFirstLoaded = false;
            onFirstLoaded = null;
            s_isLoading = false;
            s_gameConfig = null;
            canShowLoadMsg = false;
            showExit = false;
        });
    }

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
