using Engine;
using Jx;

namespace Game;

/// <summary>
/// Drives the ad slots from a panel's life: while it is shown it may open the "load_msg" slot in its low or high
/// form, show an interstitial (at once or after 1.25 s of real time) and close the promotion slot; when it is
/// hidden it puts them back as they were. Nothing happens while the gate <see cref="GameCtrl.canShowLoadMsg"/> is off.
/// </summary>
public sealed class MyPanelSetAdsStatus : Behaviour
{
    [Serialized] public bool showLoadMsg;
    [Serialized] public bool showLoadMsgLow;
    [Serialized] public bool showPlaque;
    [Serialized] public bool delayPlaque;
    [Serialized] public string plaqueNameStr = "";
    [Serialized] public bool CloseHuTui = true;

    public bool myShowLoadMsg;
    private SequenceHandle? showPlaqueCor;
    public bool closeHuTuiStatus;
    private readonly Wait mywaitShowPlaque = Wait.Realtime(1.25);
    public bool changeToLow;
    public bool changeToHigh;

    protected override void OnEnabled()
    {
        if (!GameCtrl.canShowLoadMsg) return;
        OpenOrAdjustLoadMsg();
        StopPlaque();
        if (showPlaque || delayPlaque) showPlaqueCor = StartSequence(ShowPlaque());
        if (AD.isHutuiOpened && CloseHuTui)
        {
            closeHuTuiStatus = true;
            AD.CloseHutui();
        }
        else closeHuTuiStatus = false;
    }

    private void OpenOrAdjustLoadMsg()
    {
        if (!showLoadMsg) return;
        // Only this showing's switch is undone on hiding.
        changeToLow = changeToHigh = false;
        myShowLoadMsg = AD.isLoadMsgOpened;
        if (!myShowLoadMsg)
        {
            if (showLoadMsgLow) AD.ShowLoadMsgL();
            else AD.ShowLoadMsgH();
            return;
        }
        if (showLoadMsgLow)
        {
            if (!AD.isShowingH) return;
            changeToLow = true;
            AD.CloseLoadMsg();
            AD.ShowLoadMsgL();
            return;
        }
        if (AD.isShowingH) return;
        changeToHigh = true;
        AD.CloseLoadMsg();
        AD.ShowLoadMsgH();
    }

    private IEnumerator<Wait> ShowPlaque()
    {
        yield return delayPlaque ? mywaitShowPlaque : Wait.NextFrame;
        showPlaqueCor = null;
        if (!showPlaque && !GameCtrl.isOppoChanel) yield break;
        if (string.IsNullOrEmpty(plaqueNameStr))
        {
            Log.Error("============================>adname is null");
            yield break;
        }
        AD.OpenPlaque(plaqueNameStr);
    }

    private void StopPlaque()
    {
        if (showPlaqueCor != null) StopSequence(showPlaqueCor);
        showPlaqueCor = null;
    }

    protected override void OnDisabled()
    {
        if (!GameCtrl.canShowLoadMsg) return;
        StopPlaque();
        if (showLoadMsg)
        {
            if (!myShowLoadMsg) AD.CloseLoadMsg();
            else
            {
                if (changeToLow)
                {
                    AD.CloseLoadMsg();
                    AD.ShowLoadMsgH();
                }
                if (changeToHigh)
                {
                    AD.CloseLoadMsg();
                    AD.ShowLoadMsgL();
                }
            }
        }
        if (closeHuTuiStatus) AD.ShowHutui();
    }
}
