using System.Text.RegularExpressions;

namespace Qv;

/// <summary>Keeps tokens, passwords and keys in SDK replies out of the log, whatever the value's JSON type.</summary>
internal static partial class Redact
{
    [GeneratedRegex("(\"(?:accesstoken|access_token|refresh_token|refreshtoken|token|pwd|password|verifyCode|secret|ak)\"\\s*:\\s*)(?:\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretField();

    public static string Secrets(string? text) => text == null ? "" : SecretField().Replace(text, "$1\"***\"");
}
