using System.Text.RegularExpressions;

namespace Qv;

/// <summary>Keeps tokens and passwords in SDK replies out of the log.</summary>
internal static partial class Redact
{
    [GeneratedRegex("(\"(?:accesstoken|access_token|token|pwd|password|verifyCode)\"\\s*:\\s*\")[^\"]*(\")", RegexOptions.IgnoreCase)]
    private static partial Regex SecretField();

    public static string Secrets(string? text) => text == null ? "" : SecretField().Replace(text, "$1***$2");
}
