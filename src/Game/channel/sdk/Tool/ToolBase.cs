
/*
 * Supplies do-nothing defaults that an implementation such as ToolAndroid overrides where it has
 * something to offer, so ToolManager can call an operation without testing for support.
 */
namespace Qv;

/// <summary>The tool module's operations; the base does nothing and answers empty.</summary>
public class ToolBase
{
    public virtual void init() { }
    public virtual void ShockPhone() { }
    public virtual void ShockPhoneTime(long millseconds) { }
    public virtual void ApplicationExit() { }
    public virtual void SetKeyEnable() { }
    public virtual void ShowToast(string str) { }

    /// <summary>
    /// Null means there is no sequence to run: ToolManager.HttpRequest then starts nothing, and
    /// neither callback is called.
    /// </summary>
    public virtual IEnumerator<Engine.Wait>? Request(string url, string requestParams, Action<string>? success, Action<string>? error) => null;

    public virtual string Md5(string str) => "";
    public virtual string HexUnicodeToStr(string str) => "";
    public virtual string GenSign(string key, IDictionary<string, string?> map) => "";
    public virtual string DictionaryToJson(IEnumerable<KeyValuePair<string, string>>? map) => "";

    public virtual IEnumerator<Engine.Wait>? StreamRequest(string url, string value, string tag, Action<string>? success, Action<string>? error) => null;
}
