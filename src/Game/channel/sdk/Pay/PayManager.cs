namespace Qv;

/// <summary>The SDK's pay module, which also carries the SDK's exit dialog and more-games page.</summary>
public sealed class PayManager : Extend.ModuleSingleton<PayManager, PayBase>
{
    protected override PayBase CreateInterface() => new PayAndroid();
    protected override void InitInterface(PayBase implementation) => implementation.init();

    /// <summary>True when the SDK shows its own exit dialog (opened with <see cref="OpenExitGame"/>).</summary>
    public bool IsSupportExit() => Interface.IsSupportExit();

    public void OpenExitGame() => Interface.OpenExitGame();

    /// <summary>Whether the more-games button is to be shown.</summary>
    public bool IsMoreGameBtn() => Interface.IsMoreGameBtn();

    public void OpenMoreGame() => Interface.OpenMoreGame();
}
