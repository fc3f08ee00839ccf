namespace Qv;

/// <summary>The pay module's operations; this game uses only the exit and more-games pair.</summary>
public class PayBase
{
    public virtual void init() { }
    public virtual bool IsSupportExit() => true;
    public virtual void OpenExitGame() { }
    public virtual bool IsMoreGameBtn() => false;
    public virtual void OpenMoreGame() { }
}
