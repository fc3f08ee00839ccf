using Engine;

namespace Jx;

// The controller's loaders: streaming assets, web text, textures and bytes, and resources with a cache. Results
// always reach their callback on a later frame, on the main thread (a blank streaming path calls back at once).
public sealed partial class GameCtrl
{
    // Each world keeps its own, as each run of the program would.
    private sealed class LoaderStatics
    {
        private static readonly WorldLocal<LoaderStatics> s_World = new(static () => new LoaderStatics());
        public static LoaderStatics Current => s_World.Value;
        public readonly Dictionary<string, object?> resourceCache = new(StringComparer.Ordinal);
    }

    [System.Text.RegularExpressions.GeneratedRegex("([?&](?:ak|key|token|access_token|secret)=)[^&#]*", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex SecretQuery();

    /// <summary>The address as it may be logged: access keys and tokens in its query are masked.</summary>
    public static string SafeUrl(string url) => SecretQuery().Replace(url, "$1***");

    /// <summary>How long a blocking load waits for its reply before it gives up.</summary>
    public static TimeSpan BlockingLoadTimeout { get; } = TimeSpan.FromSeconds(20);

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

    public void LoadStreamingAsset(string assetPath, Action<WebTexture?>? callback)
    {
        if (string.IsNullOrWhiteSpace(assetPath))
        {
            callback?.Invoke(null);
            return;
        }
        string address = StreamingAssetAddress(assetPath);
        MyDebug("loading streaming asset : " + address);
        StartSequence(coLoadWebTexture(address, callback));
    }

    /// <summary>The file's text, waiting for it; empty for a blank path or a failed read.</summary>
    public string LoadStreamingAsset(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath)) return "";
        string address = StreamingAssetAddress(assetPath);
        MyDebug("loading streaming asset : " + address);
        return LoadWebText(address);
    }

    public void LoadWebText(string url, Action<string>? onLoaded) => StartSequence(coLoadWebText(url, onLoaded));

    public void LoadWebTexture(string url, Action<WebTexture?>? onLoaded) => StartSequence(coLoadWebTexture(url, onLoaded));

    public void LoadWebResource(string url, Action<byte[]?>? onLoaded) => StartSequence(coLoadWebResource(url, onLoaded));

    /// <summary>Blocking: the body as text, or empty text on failure.</summary>
    public string LoadWebText(string url)
    {
        var request = Finish(url);
        return request != null ? request.Text : "";
    }

    /// <summary>Blocking: the decoded image, or null.</summary>
    public WebTexture? LoadWebTexture(string url)
    {
        var request = Finish(url);
        return request != null ? WebTexture.Decode(request.Bytes) : null;
    }

    // One blocking request on the caller's thread; null (after the two failure lines) when it failed.
    private global::Platform.WebRequest? Finish(string url)
    {
        var request = global::Platform.WebRequest.Get(url);
        request.WaitForCompletion(BlockingLoadTimeout);
        return Succeeded(url, request) ? request : null;
    }

    private bool Succeeded(string url, global::Platform.WebRequest request)
    {
        if (request.IsDone && request.Succeeded)
        {
            onWebResponse(request);
            return true;
        }
        MyDebug("request failed from url : " + SafeUrl(url), error: true);
        MyDebug(request.IsDone ? request.Error : "Request timeout", error: true);
        return false;
    }

    // Results are taken up on a later frame, never inside the call that asked.
    private IEnumerator<Wait> Await(global::Platform.WebRequest request)
    {
        yield return Wait.NextFrame;
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
    }

    private IEnumerator<Wait> coLoadWebText(string url, Action<string>? callback)
    {
        var request = global::Platform.WebRequest.Get(url);
        yield return Wait.For(Await(request));
        callback?.Invoke(Succeeded(url, request) ? request.Text : "");
    }

    private IEnumerator<Wait> coLoadWebTexture(string url, Action<WebTexture?>? callback)
    {
        var request = global::Platform.WebRequest.Get(url);
        yield return Wait.For(Await(request));
        callback?.Invoke(Succeeded(url, request) ? WebTexture.Decode(request.Bytes) : null);
    }

    private IEnumerator<Wait> coLoadWebResource(string url, Action<byte[]?>? callback)
    {
        var request = global::Platform.WebRequest.Get(url);
        yield return Wait.For(Await(request));
        callback?.Invoke(Succeeded(url, request) ? request.Bytes : null);
    }

    /// <summary>The engine's synchronous resource load; null (logged) when the asset is missing or broken.</summary>
    public T? LoadResource<T>(string path) where T : class, IAsset
    {
        try
        {
            return World.Assets.Load<T>(path);
        }
        catch (Exception e) when (e is AssetLoadException or IOException or InvalidCastException)
        {
            MyDebug("resource not loaded : " + path + " (" + e.Message + ")", error: true);
            return null;
        }
    }

    /// <summary>The cached object, or the resource loaded on a later frame and then cached; null when it is not a T.</summary>
    public void LoadResource<T>(string resPath, Action<T?>? callback) where T : class, IAsset
    {
        if (LoaderStatics.Current.resourceCache.TryGetValue(resPath, out var cached))
        {
            callback?.Invoke(cached as T);
            return;
        }
        LoadResourceAsync<T>(resPath, loaded =>
        {
            LoaderStatics.Current.resourceCache[resPath] = loaded;
            callback?.Invoke(loaded as T);
        });
    }

    public void LoadResourceAsync<T>(string path, Action<object?>? callback) where T : class, IAsset =>
        StartSequence(loadResource<T>(path, callback));

    private IEnumerator<Wait> loadResource<T>(string path, Action<object?>? callback) where T : class, IAsset
    {
        MyDebug("loading " + path);
        var asset = LoadResource<T>(path);
        yield return Wait.EndOfFrame;
        MyDebug("loaded " + path);
        callback?.Invoke(asset);
    }

    /// <summary>Whether the resource cache holds a path (what a load left there, null included).</summary>
    public static bool IsResourceCached(string resPath) => LoaderStatics.Current.resourceCache.ContainsKey(resPath);
}
