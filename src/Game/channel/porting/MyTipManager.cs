using Engine;

namespace Jx;

/// <summary>
/// A tip line that hides itself after 2 s. Its scene's creation is what asks the SDK for the remote online-reward
/// interval. Unlike other managers it neither registers as the instance nor survives scene loads.
/// </summary>
public sealed class MyTipManager : SingletonComponent<MyTipManager>
{
    [Serialized] private Text? tipText;
    [Serialized] private GameObject? tipGo;
    private SequenceHandle? myCor;
    private static readonly Wait mywait = Wait.Seconds(2);

    protected override void OnCreate() => GameCtrl.inst.InitShowStore();

    public void ShowTip(string tip)
    {
        if (tipText != null) tipText.Value = tip ?? "";
        GameTest.MySetActive(tipGo, true);
        if (myCor != null) StopSequence(myCor);
        myCor = StartSequence(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return mywait;
        GameTest.MySetActive(tipGo, false);
        myCor = null;
    }
}
