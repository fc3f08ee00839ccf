using System.Text;

namespace Qv;

/// <summary>
/// Keeps tokens, passwords, keys and account ids in SDK replies out of the log, whatever the value's JSON type:
/// a secret's whole value (a list or an object included) becomes "***", and the text stays valid JSON.
/// </summary>
internal static class Redact
{
    private static readonly HashSet<string> s_SecretKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "accesstoken", "access_token", "refresh_token", "refreshtoken", "token", "pwd", "password", "verifyCode",
        "secret", "ak", "openid", "open_id", "unionid", "loginId", "accountId",
    };

    public static string Secrets(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '"')
            {
                sb.Append(text[i++]);
                continue;
            }
            int end = StringEnd(text, i);
            string token = text[i..end];
            sb.Append(token);
            i = end;
            int colon = SkipSpaces(text, i);
            if (colon >= text.Length || text[colon] != ':' || !s_SecretKeys.Contains(token.Trim('"'))) continue;
            int value = SkipSpaces(text, colon + 1);
            sb.Append(text, i, value - i).Append("\"***\"");
            i = ValueEnd(text, value);
        }
        return sb.ToString();
    }

    private static int SkipSpaces(string s, int i)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        return i;
    }

    // Index just past the closing quote of the string starting at i (or the end of the text when it never closes).
    private static int StringEnd(string s, int i)
    {
        for (int j = i + 1; j < s.Length; j++)
        {
            if (s[j] == '\\') j++;
            else if (s[j] == '"') return j + 1;
        }
        return s.Length;
    }

    // Index just past the JSON value starting at i: a string, a nested list or object, or a bare literal.
    private static int ValueEnd(string s, int i)
    {
        if (i >= s.Length) return i;
        if (s[i] == '"') return StringEnd(s, i);
        if (s[i] == '[' || s[i] == '{')
        {
            int depth = 0;
            for (int j = i; j < s.Length; j++)
            {
                char c = s[j];
                if (c == '"') j = StringEnd(s, j) - 1;
                else if (c == '[' || c == '{') depth++;
                else if ((c == ']' || c == '}') && --depth == 0) return j + 1;
            }
            return s.Length;
        }
        int k = i;
        while (k < s.Length && s[k] != ',' && s[k] != '}' && s[k] != ']' && !char.IsWhiteSpace(s[k])) k++;
        return k;
    }
}
