using Platform;
using Platform.Desktop;

namespace Game.Tests.Support;

/// <summary>One call the game made into the SDK's Java side, its arguments as text.</summary>
public sealed record SdkCall(string Method, IReadOnlyList<string> Arguments);

/// <summary>The desktop stand-ins the rig installed in the current world, for tests to script and read.</summary>
public static class StandIns
{
    public static DesktopJavaBridge Java => (DesktopJavaBridge)PlatformServices.Java;

    public static StatisticsRecorder Statistics => (StatisticsRecorder)PlatformServices.Statistics;

    public static HapticsRecorder Haptics => (HapticsRecorder)PlatformServices.Haptics;

    /// <summary>Every call the Java side received, oldest first.</summary>
    public static IReadOnlyList<SdkCall> SdkCalls =>
        Java.Calls.Select(c => new SdkCall(c.Method, c.TextArguments)).ToArray();

    public static int SdkCount(string method) => Java.Count(method);

    /// <summary>The answer a yes/no method gives from now on.</summary>
    public static void SetSdkAnswer(string method, bool answer) => Java.SetAnswer(method, answer);
}
