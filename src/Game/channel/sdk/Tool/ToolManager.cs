using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Qv;

/// <summary>The SDK's tool module: device services through the SDK, text services computed here.</summary>
public sealed class ToolManager : Extend.ModuleSingleton<ToolManager, ToolBase>
{
    private const string c_Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    protected override ToolBase CreateInterface() => new ToolAndroid();
    protected override void InitInterface(ToolBase implementation) => implementation.init();

    public void ShockPhone() => Interface.ShockPhone();
    public void ShockPhoneTime(long millseconds) => Interface.ShockPhoneTime(millseconds);

    /// <summary>Asks the SDK to quit the application.</summary>
    public void ApplicationExit() => Interface.ApplicationExit();

    public void SetKeyEnable() => Interface.SetKeyEnable();
    public void ShowToast(string str) => Interface.ShowToast(str);

    public IEnumerator<Wait>? Request(string url, string requestParams, Action<string>? success, Action<string>? error) =>
        Interface.Request(url, requestParams, success, error);

    /// <summary>POSTs the parameters; the answer reaches one of the callbacks on a later frame.</summary>
    public void HttpRequest(string url, string requestParams, Action<string>? success, Action<string>? error)
    {
        var routine = Interface.Request(url, requestParams, success, error);
        if (routine != null) StartSequence(routine);
    }

    public IEnumerator<Wait>? StreamRequest(string url, string value, string tag, Action<string>? success, Action<string>? error) =>
        Interface.StreamRequest(url, value, tag, success, error);

    public void HttpStreamRequest(string url, string value, string tag, Action<string>? success, Action<string>? error)
    {
        var routine = Interface.StreamRequest(url, value, tag, success, error);
        if (routine != null) StartSequence(routine);
    }

    public string HexUnicodeToStr(string str) => Interface.HexUnicodeToStr(str);

    /// <summary>MD5 of the UTF-8 bytes as 32 upper-case hex digits.</summary>
    public string Md5(string str) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(str ?? "")));

    /// <summary>Signs the non-empty entries in key order, then the key: MD5 of "a=1&amp;b=2&amp;key=K".</summary>
    public string GenSign(string key, IDictionary<string, string?> map)
    {
        var sb = new StringBuilder();
        foreach (var e in map.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (string.IsNullOrEmpty(e.Value)) continue;
            sb.Append(e.Key).Append('=').Append(e.Value).Append('&');
        }
        sb.Append("key=").Append(key);
        return Md5(sb.ToString());
    }

    /// <summary>Every value as a JSON string, in the map's order; nothing is escaped.</summary>
    public string DictionaryToJson(IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map == null) return "{}";
        var sb = new StringBuilder("{");
        foreach (var e in map) sb.Append('"').Append(e.Key).Append("\":\"").Append(e.Value).Append("\",");
        if (sb.Length > 1) sb.Length--;
        return sb.Append('}').ToString();
    }

    public string Base64Encode(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? ""));

    /// <summary>True only for text that reads as a JSON object; never throws.</summary>
    public static bool IsJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string DicToString(IEnumerable<KeyValuePair<string, string>> map)
    {
        var sb = new StringBuilder();
        foreach (var e in map) sb.Append(e.Key).Append('|').Append(e.Value).Append('\\');
        return sb.ToString();
    }

    /// <summary>Back from <see cref="DicToString"/>; malformed pieces are skipped, a repeated key keeps its last value.</summary>
    public Dictionary<string, string> StringToDic(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in (text ?? "").Split('\\'))
        {
            var parts = piece.Split('|');
            if (parts.Length == 2) map[parts[0]] = parts[1];
        }
        return map;
    }

    /// <summary>Random letters and digits, drawn from the world's seeded source.</summary>
    public string GetRandomString(int length)
    {
        if (length <= 0) return "";
        var random = World.Random;
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = c_Alphabet[random.Range(0, c_Alphabet.Length)];
        return new string(chars);
    }
}
