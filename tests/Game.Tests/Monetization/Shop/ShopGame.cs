using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.Shop;

/// <summary>
/// The real game scene played until GAME, over a data folder that outlives it, so a test can quit the game and
/// start it again on the same saves and preferences.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    private readonly string m_Folder;
    // The temp folder this run deletes when the test is done; a restart hands it on.
    private TempFolder? m_OwnedFolder;
    private readonly CultureInfo? m_Culture;

    public ShopGame(string? folder = null, TimeSpan? clockAhead = null, CultureInfo? culture = null,
        Action<string>? prepareDataFolder = null, TimeZoneInfo? zone = null)
    {
        if (folder == null) m_OwnedFolder = new TempFolder("oxygen-shop");
        m_Folder = folder ?? m_OwnedFolder!.Path;
        m_Culture = culture;
        Game = new GameHarness(culture: culture, dataFolder: m_Folder, prepareDataFolder: prepareDataFolder, zone: zone);
        if (clockAhead is { } ahead) Game.Host.Clock.Advance(ahead);
        Game.StartInGameScene();
        Assert.True(Game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "the game should reach GAME");
    }

    public GameHarness Game { get; }
    public World World => Game.World;
    public string Folder => m_Folder;
    public IAPManager Shop => IAPManager.Instance!;
    public ShopView ShopView => ShopView.Instance!;
    public IAPPopUpView PopUp => IAPPopUpView.Instance!;
    public ProgressionView Hud => ProgressionView.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public Player Player => Player.Instance!;
    public DateTime Now => World.Clock.GetLocalNow().DateTime;
    public MemoryLogSink Log => Game.Log;

    public CurrencyData Currency(string name) => World.Assets.Load<CurrencyData>("Currencies/" + name);

    public int Amount(string currency) => Player.m_Stack!.GetCurrencyCount(Currency(currency));

    public void Seconds(double seconds) => Game.Step((int)Math.Ceiling(seconds * 60));

    public void FinishTutorial() => GameManager.Instance!.SetTutoDone();

    /// <summary>
    /// Finishes the tutorial and waits until the HUD offers the shop; the starter pop-up the tutorial brings sits on
    /// top of everything, so a finger closes it unless the test wants it.
    /// </summary>
    public void UnlockShop(bool closeStarterPopUp = true)
    {
        FinishTutorial();
        Assert.True(Game.RunUntil(() => IsShopButtonShown && PopUp.IsVisible(), 600), "the HUD should offer the shop and the starter pop-up open");
        Seconds(0.5);
        if (!closeStarterPopUp) return;
        Tap(PopUp, "Window/Close");
        Seconds(0.5);
        Assert.False(PopUp.IsVisible());
    }

    private bool HudShows(string path) => Hud.Transform.Find(path)!.GameObject.ActiveSelf;

    public bool IsShopButtonShown => HudShows("Buttons/ShopButton");
    public bool IsStarterPackButtonShown => HudShows("Buttons/StarterPackContainer");
    public bool IsFreeItemBadgeShown => HudShows("Buttons/ShopButton/FreeItemAvailable");

    public T Find<T>(Component root, string path) where T : Component =>
        root.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    /// <summary>A finger on the button at <paramref name="path"/> below <paramref name="root"/>.</summary>
    public void Tap(Component root, string path)
    {
        Finger.Tap(Game, Find<Button>(root, path));
        Game.Step();
    }

    /// <summary>Taps a pack widget's video button and waits for the video stand-in's answer.</summary>
    public void Watch(ShopPack pack)
    {
        Finger.Tap(Game, pack.Transform.Find("WatchButton")!.GameObject);
        Assert.True(Jx.AD.IsVideoShowing, pack.Name + "'s video button did not take the tap");
        Assert.True(Game.RunUntil(() => !Jx.AD.IsVideoShowing, 300), "the video should answer");
        Game.Step();
    }

    /// <summary>Closes the window: the quit hooks write the saves and preferences.</summary>
    public ShopGame Restart(TimeSpan? clockAhead = null)
    {
        World.RaiseQuit();
        Game.Dispose();
        // The folder now belongs to the new run, which deletes it when the test is done with it.
        var next = new ShopGame(m_Folder, clockAhead, m_Culture) { m_OwnedFolder = m_OwnedFolder };
        m_OwnedFolder = null;
        return next;
    }

    public void Dispose()
    {
        Game.Dispose();
        m_OwnedFolder?.Dispose();
    }

    /// <summary>Presses at a point of the 1080×1920 reference layout (top-left origin) and drags by a reference offset.</summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 10)
    {
        var input = World.Input;
        float scale = input.ScreenSize.X / 1080f;
        Vector2 Screen(Vector2 p) => new(p.X * scale, input.ScreenSize.Y - p.Y * scale);
        input.SetPointer(true, Screen(from));
        Game.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointer(true, Screen(from + by * (i / (float)frames)));
            Game.Step();
        }
        input.SetPointer(false, Screen(from + by));
        Game.Step();
    }
}
