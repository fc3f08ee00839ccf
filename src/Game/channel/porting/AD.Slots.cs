/*
 * Shows and hides the native ad slots that scene components place, and keeps the click listeners
 * of each placement. A show call finds an active component of the wanted kind and asks it to open;
 * the rectangle methods then pass a RectTransform and the placement name to the SDK. The promotion
 * slot also has a feature switch and a count of pending hides that blocks showing. Flags, count
 * and listeners are kept per world.
 */
using System.Globalization;
using Engine;

namespace Jx;

public static partial class AD
{
    /// <summary>Which native slot a scene component places.</summary>
    public enum SlotKind { LoadMsgL, LoadMsgH, Hutui }

    /// <summary>A scene component that places a native slot over its own rectangle.</summary>
    public interface IRectSlot
    {
        SlotKind Kind { get; }
        /// <summary>Asks the facade to open the slot over the component's rectangle.</summary>
        void OpenRect();
        void Hide();
    }

    // Each world keeps its own, as each run of the program would.
    private sealed class SlotState
    {
        private static readonly WorldLocal<SlotState> s_World = new(static () => new SlotState());
        public static SlotState Current => s_World.Value;
        public readonly Dictionary<string, List<Action>> adClicked = new(StringComparer.Ordinal);
        public bool isBannerShowing;
        public bool isHutuiOpened;
        public bool isLoadMsgOpened;
        public bool isShowingH;
        public int hutuiDeepWillRestore;
    }

    private static Dictionary<string, List<Action>> adClicked => SlotState.Current.adClicked;

    public static bool isBannerShowing { get => SlotState.Current.isBannerShowing; set => SlotState.Current.isBannerShowing = value; }
    public static bool isHutuiOpened { get => SlotState.Current.isHutuiOpened; private set => SlotState.Current.isHutuiOpened = value; }
    public static bool isLoadMsgOpened { get => SlotState.Current.isLoadMsgOpened; private set => SlotState.Current.isLoadMsgOpened = value; }
    public static bool isShowingH { get => SlotState.Current.isShowingH; private set => SlotState.Current.isShowingH = value; }

    /// <summary>Pending hide-and-restore requests of the promotion slot; it is not shown while above 0.</summary>
    public static int hutuiDeepWillRestore { get => SlotState.Current.hutuiDeepWillRestore; private set => SlotState.Current.hutuiDeepWillRestore = value; }

    /// <summary>
    /// Read afresh on each call; while it is off, showing, hiding and closing the promotion slot do
    /// nothing.
    /// </summary>
    private static bool HutuiSwitch => GameCtrl.OpenHutui;

    /// <summary>
    /// Searches the current world's behaviours on each call and returns the first enabled one of
    /// this kind on an active object, or null. If several qualify, the search order decides.
    /// </summary>
    private static IRectSlot? FindSlot(SlotKind kind)
    {
        foreach (var b in World.Current.FindObjectsOfType<Behaviour>())
        {
            if (b is IRectSlot slot && slot.Kind == kind && b.Enabled && b.GameObject.ActiveInHierarchy) return slot;
        }
        return null;
    }

    // ---------- "load_msg" ----------

    public static void ShowLoadMsgL() => ShowLoadMsg(SlotKind.LoadMsgL);

    public static void ShowLoadMsgH() => ShowLoadMsg(SlotKind.LoadMsgH);

    private static void ShowLoadMsg(SlotKind kind)
    {
        if (GameTest.skipLoadmsg) return;
        var slot = FindSlot(kind);
        if (slot == null) return;
        slot.OpenRect();
        // The flags change only once a component was found and asked to open; without one the
        // earlier state stands.
        isLoadMsgOpened = true;
        isShowingH = kind == SlotKind.LoadMsgH;
    }

    public static void OpenLoadMsgRect(RectTransform trans)
    {
        Log.Info("打开loadmsg====》");
        Sdk.OpenYsAdWhenReady(trans, AdNames.LoadMsg);
    }

    /// <summary>
    /// Closes at the SDK whether or not the slot is marked open, unless load messages are skipped
    /// for testing.
    /// </summary>
    public static void CloseLoadMsg()
    {
        if (GameTest.skipLoadmsg) return;
        Log.Info("=========> AD CloseLoadMsg");
        Sdk.CloseAd(AdNames.LoadMsg);
        isLoadMsgOpened = false;
    }

    // ---------- promotion slot ----------

    public static void ShowHutui()
    {
        Log.Info("GameTest.OpenHutui=>" + (HutuiSwitch ? "True" : "False"));
        if (!HutuiSwitch) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "=========> ShowHutui        deepWillRestore:{0}", hutuiDeepWillRestore));
        // A pending hide-and-restore request outranks a show call, which is dropped, not queued.
        if (hutuiDeepWillRestore > 0) return;
        var slot = FindSlot(SlotKind.Hutui);
        Log.Info("ShowHutui" + (slot?.ToString() ?? ""));
        // With no component to place it, the slot is closed, so an ad opened earlier does not stay
        // up without its rectangle.
        if (slot != null) slot.OpenRect();
        else HideHutui(false);
    }

    /// <summary>
    /// With willRestore each call adds one pending request; without it the count drops to 0 in one
    /// step. Two calls with true give 2 and block ShowHutui; one call with false gives 0 and lets
    /// it show again.
    /// </summary>
    public static void HideHutui(bool willRestore)
    {
        if (!HutuiSwitch) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "=========> HideHutui        willRestore:{0} deepWillRestore:{1}",
            willRestore ? "True" : "False", hutuiDeepWillRestore));
        hutuiDeepWillRestore = willRestore ? hutuiDeepWillRestore + 1 : 0;
        // Closed at the SDK first, so the ad goes away even when no active component is left to
        // hide.
        CloseHutui();
        FindSlot(SlotKind.Hutui)?.Hide();
    }

    /// <summary>
    /// Marks the slot open before asking the SDK, so the flag records the request, not that an ad
    /// is on screen.
    /// </summary>
    public static void OpenHutuiRect(RectTransform trans)
    {
        Log.Info("OpenHutuiRect");
        isHutuiOpened = true;
        Sdk.OpenYsAdWhenReady(trans, AdNames.Hutui);
    }

    public static void CloseHutui()
    {
        if (!HutuiSwitch) return;
        isHutuiOpened = false;
        Log.Info("=========> AD CloseHutui");
        Sdk.CloseAd(AdNames.Hutui);
    }

    // ---------- no-ads and clicks ----------

    public static bool haveNoAD
    {
        // The operator && binds tighter than ||: either all three debug flags are set, or the
        // stored value decides. Setting the property to false therefore does not lift the debug
        // override.
        get => GameTest.isEnabled && GameTest.useAdDebug && GameTest.debugNoAd || noAd;
        set => noAd = value;
    }

    /// <summary>
    /// Adding the same action again for a placement has no effect, so one click calls it once. An
    /// empty name or null action is ignored.
    /// </summary>
    public static void RegisterAdClicked(string? adName, Action? onClick)
    {
        if (string.IsNullOrEmpty(adName) || onClick == null) return;
        if (!adClicked.TryGetValue(adName, out var list)) adClicked[adName] = list = new List<Action>();
        if (!list.Contains(onClick)) list.Add(onClick);
    }

    public static void UnRegisterAdClicked(string? adName, Action? onClick)
    {
        if (string.IsNullOrEmpty(adName) || onClick == null) return;
        if (adClicked.TryGetValue(adName, out var list)) list.Remove(onClick);
    }

    // The SDK's click report: tells the placement's click listeners, each guarded.
    private static void onAdClicked(string adName)
    {
        // A placement nobody registered for gets an empty list, and the click ends there.
        if (!adClicked.TryGetValue(adName, out var list))
        {
            adClicked[adName] = new List<Action>();
            return;
        }
        // Walks a copy, so an action may register or unregister listeners while it runs; such
        // changes count from the next click.
        foreach (var action in list.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("adClicked EXCPTION : " + e.Message);
            }
        }
    }
}
