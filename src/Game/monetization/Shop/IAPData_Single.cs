using Engine;

namespace Game;

/// <summary>A pack shown in a shop slot or a pop-up; taken once its "IAP_" + id + "_Bought" flag is set.</summary>
public class IAPData_Single : IAPData
{
    [Serialized] public bool m_DisableUIAfterBought;
    [Serialized] public bool m_HasPopUpUI;
    [Serialized] public Sprite? m_PopUpPackUI;
    [Serialized] public Sprite? m_PackUI;
    [Serialized] public bool m_IsTimeLimited;
    /// <summary>Hours the pack stays on offer when time-limited.</summary>
    [Serialized] public float m_Duration;

    public override void OnIAPTaken(string _BundleID) => Save?.BoughtAPack(m_BundleID);

    public override bool IsIAPTaken() => Save?.PackHasBeenBought(m_BundleID) ?? false;

    public override bool DisableUIAfterBought() => m_DisableUIAfterBought;

    /// <summary>Time left on a time-limited offer; zero when no start moment was saved.</summary>
    public TimeSpan GetRemainingTime()
    {
        string text = Save?.GetPackDateTime(m_BundleID) ?? "-1";
        if (!DateTime.TryParse(text, World.Current.Culture, System.Globalization.DateTimeStyles.None, out var start))
            return TimeSpan.Zero;
        var now = World.Current.Clock.GetLocalNow().DateTime;
        if (start > now)
        {
            // Nothing of the game writes this moment, so it is not rewritten here; the offer runs from now.
            Log.Warning("[IAPData] The saved start of " + m_BundleID + " is ahead of the clock; it counts from now");
            start = now;
        }
        return UtcMoments.Remaining(start, m_Duration, now);
    }
}
