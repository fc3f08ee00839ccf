using Engine;
using Jx;

namespace Game;

/// <summary>Marks the UI rectangle over which the promotion slot "mini_video" is drawn.</summary>
public sealed class AdHutui : Behaviour, AD.IRectSlot
{
    public AD.SlotKind Kind => AD.SlotKind.Hutui;

    public void OpenHutuiRect()
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null) AD.OpenHutuiRect(rect);
    }

    /// <summary>Nothing to hide here: closing the slot is the SDK's.</summary>
    public void HideHutui() { }

    void AD.IRectSlot.OpenRect() => OpenHutuiRect();
    void AD.IRectSlot.Hide() => HideHutui();
}

/// <summary>A rectangle of the "load_msg" slot; the facade opens the form it finds.</summary>
public abstract class LoadMsgSlot : Behaviour, AD.IRectSlot
{
    public RectTransform? rectTrans;

    public abstract AD.SlotKind Kind { get; }

    public void OpenLoadMsgRect()
    {
        rectTrans = GetComponent<RectTransform>();
        if (rectTrans != null) AD.OpenLoadMsgRect(rectTrans);
    }

    void AD.IRectSlot.OpenRect() => OpenLoadMsgRect();
    void AD.IRectSlot.Hide() { }
}

/// <summary>Marks the rectangle of the low form of the "load_msg" slot.</summary>
public sealed class AdLoadMsgL : LoadMsgSlot
{
    public override AD.SlotKind Kind => AD.SlotKind.LoadMsgL;
}

/// <summary>Marks the rectangle of the high form of the "load_msg" slot.</summary>
public sealed class AdLoadMsgH : LoadMsgSlot
{
    public override AD.SlotKind Kind => AD.SlotKind.LoadMsgH;
}
