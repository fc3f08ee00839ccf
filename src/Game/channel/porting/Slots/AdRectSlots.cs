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

/// <summary>Marks the rectangle of the low form of the "load_msg" slot.</summary>
public sealed class AdLoadMsgL : Behaviour, AD.IRectSlot
{
    public RectTransform? rectTrans;

    public AD.SlotKind Kind => AD.SlotKind.LoadMsgL;

    public void OpenLoadMsgRect()
    {
        rectTrans = GetComponent<RectTransform>();
        if (rectTrans != null) AD.OpenLoadMsgRect(rectTrans);
    }

    void AD.IRectSlot.OpenRect() => OpenLoadMsgRect();
    void AD.IRectSlot.Hide() { }
}

/// <summary>Marks the rectangle of the high form of the "load_msg" slot.</summary>
public sealed class AdLoadMsgH : Behaviour, AD.IRectSlot
{
    public RectTransform? rectTrans;

    public AD.SlotKind Kind => AD.SlotKind.LoadMsgH;

    public void OpenLoadMsgRect()
    {
        rectTrans = GetComponent<RectTransform>();
        if (rectTrans != null) AD.OpenLoadMsgRect(rectTrans);
    }

    void AD.IRectSlot.OpenRect() => OpenLoadMsgRect();
    void AD.IRectSlot.Hide() { }
}
