/*
 * Carries out the device actions by passing a method name, with an argument where there is one, to
 * AndroidBridge. Request goes another way: it returns an iterator that starts an HttpPost, waits
 * frame by frame until it is done, then hands the result to one of the two callbacks.
 */
using Engine;

namespace Qv;

public sealed class ToolAndroid : ToolBase
{
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    public override void ShockPhone() => Bridge.CallFun("shockPhone");
    public override void ShockPhoneTime(long millseconds) => Bridge.CallFun("shockPhoneTime", millseconds);
    public override void ApplicationExit() => Bridge.CallFun("applicationExit");
    public override void SetKeyEnable() => Bridge.CallFun("setKeyEnable");
    public override void ShowToast(string str) => Bridge.CallFun("showToast", str);

    public override IEnumerator<Wait>? Request(string url, string requestParams, Action<string>? success, Action<string>? error) =>
        Post(url, requestParams, success, error);

    /// <summary>The content type the publisher's servers expect for an address.</summary>
    public static string ContentTypeFor(string url) =>
        url.Contains("postLittleGameData", StringComparison.Ordinal) ? "application/octet-stream" : "application/x-www-form-urlencoded";

    /// <summary>
    /// Being an iterator, it runs nothing until it is first advanced, so calling Request alone
    /// sends no POST.
    /// </summary>
    private static IEnumerator<Wait> Post(string url, string requestParams, Action<string>? success, Action<string>? error)
    {
        Extend.Log.Debug("HttpRequest", "HttpRequest url = " + url + "     requestParams = " + requestParams);
        var post = new HttpPost(url, requestParams, ContentTypeFor(url));
        while (!post.IsDone) yield return Wait.NextFrame;
        // On this path the callback receives the error message, not the server's body.
        if (post.NetworkError || post.HttpError)
        {
            Extend.Log.Debug("HttpRequest", "HttpRequest NetworkError response: " + post.Error + ", isHttpError: " + (post.HttpError ? "true" : "false"), Array.Empty<object?>());
            error?.Invoke(post.Error);
            yield break;
        }
        Extend.Log.Debug("HttpRequest", "HttpRequest responseCode:" + post.Code + "   response: " + post.Body);
        // Another success code such as 204 counts as an error here, and so does a 200 with an
        // empty body; the callback then gets the body, not a message.
        if (post.Code != 200 || post.Body.Length == 0) error?.Invoke(post.Body);
        else success?.Invoke(post.Body);
    }
}
