namespace Jx;

/// <summary>The channel layer's forwards to the publisher SDK (its module managers are made on first use).</summary>
public static class Platform
{
    public static void OpenPrivacyPolicy() => Qv.CoreManager.Instance.OpenPrivacyPolicy();

    public static void OpenUserAgreementByWeb() => Qv.CoreManager.Instance.OpenUserAgreementByWeb();

    /// <summary>The channel name the SDK reports; empty when it gives no answer.</summary>
    public static string GetChannel() => Qv.CoreManager.Instance.GetChannel();

    public static string GetPrjid() => Qv.CoreManager.Instance.GetPrjid();

    /// <summary>Whether the SDK shows its own exit dialog (then opened with <see cref="OpenExitGame"/>).</summary>
    public static bool IsSupportExit() => Qv.PayManager.Instance.IsSupportExit();

    public static void OpenExitGame() => Qv.PayManager.Instance.OpenExitGame();
}
