namespace Qv;

/// <summary>The SDK's cash module; nothing in this game draws on it.</summary>
public class CashBase
{
    public virtual void init() { }
}

public sealed class CashAndroid : CashBase
{
    public override void init() { }
}

public sealed class CashPc : CashBase
{
    public CashPc() { }
    public override void init() { }
}

public sealed class CashManager : Extend.ModuleSingleton<CashManager, CashBase>
{
    protected override CashBase CreateInterface() => new CashAndroid();
    protected override void InitInterface(CashBase implementation) => implementation.init();
}
