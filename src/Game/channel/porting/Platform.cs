namespace Jx;

/// <summary>The channel layer's forwards to the publisher SDK's core module.</summary>
public static class Platform
{
    /// <summary>The channel name the SDK reports; null when it gives no answer.</summary>
    public static string? GetChannel() => global::Platform.PlatformServices.Channel.ChannelName;

    public static string? GetPrjid() => global::Platform.PlatformServices.Channel.ProjectId;

    /// <summary>Whether the SDK shows its own exit dialog (then opened with <see cref="OpenExitGame"/>).</summary>
    public static bool IsSupportExit() => Qv.PayManager.Instance.IsSupportExit();

    public static void OpenExitGame() => Qv.PayManager.Instance.OpenExitGame();

    public static void OpenPrivacyPolicy() => Qv.SdkBridge.Call("openPrivacyPolicy");

    public static void OpenUserAgreementByWeb() => Qv.SdkBridge.Call("openUserAgreementByWeb");
}
