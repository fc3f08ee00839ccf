/*
 * Builds prefixed lines and passes them to Engine.Log, either joined directly or through
 * GetFormatMessageWithTAG, which fills in placeholders.
 */
namespace Qv.Extend;

/// <summary>The SDK layer's log lines, all marked with the layer's prefix.</summary>
public static class Log
{
    private const string c_Prefix = "RkSDK: ";

    public enum LogType
    {
        DEBUG,
        INFO,
        WARNING,
        ERROR,
    }

    public static void Debug(string message) => Engine.Log.Info(c_Prefix + message);

    /// <summary>
    /// A call with just two strings binds here, not to the params overload, so braces in the
    /// message stay untouched. Error works the same way.
    /// </summary>
    public static void Debug(string tag, string message) => Engine.Log.Info(c_Prefix + tag + " " + message);

    public static void Error(string tag, string message) => Engine.Log.Error(c_Prefix + tag + " " + message);

    /// <summary>
    /// Debug lines go out at the engine's info level; only the kind name in the text sets them
    /// apart.
    /// </summary>
    public static void Debug(string tag, string? message, params object?[] values) =>
        Engine.Log.Info(GetFormatMessageWithTAG(c_Prefix + tag, LogType.DEBUG, message, values));

    public static void Info(string tag, string? message, params object?[] values) =>
        Engine.Log.Info(GetFormatMessageWithTAG(c_Prefix + tag, LogType.INFO, message, values));

    public static void Warning(string tag, string? message, params object?[] values) =>
        Engine.Log.Warning(GetFormatMessageWithTAG(c_Prefix + tag, LogType.WARNING, message, values));

    public static void Error(string tag, string? message, params object?[] values) =>
        Engine.Log.Error(GetFormatMessageWithTAG(c_Prefix + tag, LogType.ERROR, message, values));

    /// <summary>
    /// The kind affects only the text; the caller chooses the engine level. The values array must
    /// not be null.
    /// </summary>
    public static string GetFormatMessageWithTAG(string tag, LogType kind, string? message, params object?[] values)
    {
        string body = message ?? "";
        // A message with braces but no values (or a stray brace) is written as it is, not thrown away.
        if (values.Length > 0)
        {
            // "{0} of {1}" with 3 and 5 gives "3 of 5". With too few values Format throws before
            // the assignment, so body keeps the raw template.
            try { body = string.Format(System.Globalization.CultureInfo.InvariantCulture, body, values); }
            catch (FormatException) { }
        }
        return KindName(kind) + "/" + c_Prefix + tag + ": " + body;
    }

    private static string KindName(LogType kind) => kind switch
    {
        LogType.DEBUG => "DEBUG",
        LogType.INFO => "INFO",
        LogType.WARNING => "WARNING",
        _ => "ERROR",
    };
}
