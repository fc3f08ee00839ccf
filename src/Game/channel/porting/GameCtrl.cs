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
            onFirstLoaded = onLoaded;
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
            // The file's start is enough to see which file was read; the whole of it does not belong in the log.
            string start = string.Join(' ', text[..Math.Min(text.Length, 1000)].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            MyDebug("get gameconfig text: " + (start.Length <= 120 ? start : start[..120] + "…"));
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
        var pending = onFirstLoaded;
        onFirstLoaded = null;
        pending?.Invoke();
    }

    /// <summary>The streaming-asset address of a path: the folder, a "/" unless the path has one, and "file:///" in front.</summary>
    public static string StreamingAssetAddress(string assetPath)
    {
        string folder = StreamingAssetsPath.Replace('\\', '/');
        string address = folder + (assetPath.StartsWith('/') ? "" : "/") + assetPath;
        return "file:///" + address.TrimStart('/');
    }

    public void LoadStreamingAsset(string assetPath, Action<string>? callback)
    {
        if (string.IsNullOrWhiteSpace(assetPath))
        {
            callback?.Invoke("");
            return;
        }
        string address = StreamingAssetAddress(assetPath);
        MyDebug("loading streaming asset : " + address);
        StartSequence(coLoadWebText(address, callback));
    }

    public void LoadWebText(string url, Action<string>? onLoaded) => StartSequence(coLoadWebText(url, onLoaded));

    private IEnumerator<Wait> coLoadWebText(string url, Action<string>? callback)
    {
        var request = global::Platform.WebRequest.Get(url);
        // Results are taken up on a later frame, never inside the call that asked.
        yield return Wait.NextFrame;
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
        if (!request.Succeeded)
        {
            MyDebug("request failed from url : " + url, error: true);
            MyDebug(request.Error, error: true);
            callback?.Invoke("");
            yield break;
        }
        callback?.Invoke(request.Text);
    }

    public void MyDebug(string des, bool error = false)
    {
        if (error) Log.Error("Rk-Game->" + des);
        else Log.Info("Rk-Game->" + des);
    }
}
