using Engine;
using Engine.Storage;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The HUD's buttons and the desk, tapped and walked to in the real game scene.</summary>
public sealed class HudInGameTests
{
    private static GameHarness PlayPlanet(int level)
    {
        var game = new GameHarness(prepareDataFolder: folder =>
        {
            if (level == 1) return;
            var store = new SaveFileStore(folder);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, level);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        // The HUD takes taps once its fade-in has ended.
        game.Step(30);
        return game;
    }

    private static GameObject Hud(string path) => ProgressionView.Instance!.Transform.Find(path)!.GameObject;

    private static int Plaques(GameHarness game, string name) =>
        game.Log.Messages.Count(m => m == "=========> OpenPlaque adName:" + name);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_planet_has_a_desk_reached_by_walking_in_or_by_the_bag_button_once_each_time(int level)
    {
        using var game = PlayPlanet(level);
        var desk = Desk_Character.Instance;
        Assert.NotNull(desk);
        var zone = desk.Transform.Find("Zone")!;
        Assert.Equal("Upgrade", zone.GameObject.LayerName);
        int reached = 0;
        desk.onReached += () => reached++;
        var player = Player.Instance!;
        var view = DeskView.Instance!;

        Finger.WalkToward(game, zone.Position, () => player.IsOnDeskZone, 600);
        game.Step(10);
        Assert.True(view.IsVisible());
        Assert.False(view.OpenedFromUI);
        Assert.Equal(1, reached);

        view.OnCloseButton();
        game.Step(30);
        Assert.False(view.IsVisible());

        Finger.Tap(game, Hud("Buttons/NewBag/BagButton"));
        game.Step(20);
        Assert.True(view.IsVisible());
        Assert.True(view.OpenedFromUI);
        Assert.True(view.IsSellPanelOpen);
        Assert.Equal(2, reached);
    }

    [Fact]
    public void The_zoom_button_asks_its_interstitial_at_once_ignores_taps_until_the_zoom_ends_and_shows_the_map_button()
    {
        using var game = PlayPlanet(1);
        var hud = ProgressionView.Instance!;
        var zoom = Hud("Buttons/ZoomButton");
        var image = zoom.GetComponent<Image>()!;
        Assert.Equal("ZoomMinus", image.Sprite?.Name);
        Assert.False(hud.IsMiniMapButtonShown);

        Finger.Tap(game, zoom);
        Assert.Equal(1, Plaques(game, ProgressionView.c_ZoomInterstitial));
        Assert.False(MainCamera.Instance!.GetZoomStatus());
        Assert.Equal("ZoomPlus", image.Sprite?.Name);
        Assert.True(hud.IsMiniMapButtonShown);

        // A second tap during the zoom is not taken.
        Finger.Tap(game, zoom);
        Assert.Equal(1, Plaques(game, ProgressionView.c_ZoomInterstitial));
        Assert.False(MainCamera.Instance.GetZoomStatus());

        game.Host.StepSeconds(1.1);
        Assert.Equal(3f, MainCamera.Instance.GetZoomFactor());
        Finger.Tap(game, zoom);
        Assert.True(MainCamera.Instance.GetZoomStatus());
        Assert.False(hud.IsMiniMapButtonShown);
    }

    [Fact]
    public void The_shop_and_pack_buttons_reach_the_shop()
    {
        using var game = PlayPlanet(1);
        Finger.Tap(game, Hud("Buttons/ShopButton"));
        Finger.Tap(game, Hud("Buttons/StarterPackContainer/StarterPackButton"));
        Assert.Contains("[IAPManager] OpenShop", game.Log.Messages);
        Assert.Contains("[IAPManager] PromptStarterPackPopup InGameButton", game.Log.Messages);

        // Once the device remembers the starter pack, the next visibility push hides it.
        var hud = ProgressionView.Instance!;
        hud.ChangeStarterPackButtonVisibleState(true);
        Assert.True(Hud("Buttons/StarterPackContainer").ActiveSelf);
        game.World.Preferences.SetInt(ProgressionView.startpacketGetedStr, 1);
        hud.ChangeStarterPackButtonVisibleState(true);
        Assert.False(Hud("Buttons/StarterPackContainer").ActiveSelf);
    }
}

/// <summary>The level map opened from the HUD in the real game scene.</summary>
public sealed class LevelMapInGameTests
{
    private static GameObject Hud(string path) => ProgressionView.Instance!.Transform.Find(path)!.GameObject;

    private static int Plaques(GameHarness game) =>
        game.Log.Messages.Count(m => m == "=========> OpenPlaque adName:" + ProgressionView.c_MiniMapInterstitial);

    [Fact]
    public void The_map_button_shows_the_planet_map_with_the_player_and_its_open_zones_and_a_tap_closes_it()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step(30);
        var map = MapView.Instance!;
        Assert.Same(map.Maps[0], map.CurrentMap);
        Assert.False(map.Maps[1].m_World!.GameObject.ActiveSelf);
        int opened = 0;
        map.onMapOpened += () => opened++;

        // The map button shows only once zoomed out.
        Finger.Tap(game, Hud("Buttons/ZoomButton"));
        game.Host.StepSeconds(1.1);
        int before = Plaques(game);
        Finger.Tap(game, Hud("Buttons/MiniMapButton"));
        game.Step(20);
        Assert.True(map.IsVisible());
        Assert.True(Player.Instance!.IsBlocked());
        // Only the centre is inflated at the start: zone 1 shows, the others stay dark.
        var zones = map.CurrentMap!.m_Zones;
        Assert.True(zones[0].ActiveSelf);
        Assert.All(zones.Skip(1), z => Assert.False(z.ActiveSelf));
        // The player stands near the centre spot: the marker sits near the picture's middle, a bit below.
        var marker = map.CurrentMap.m_PlayerSpot!.AnchoredPosition;
        var player = Player.Instance.Transform.Position;
        Assert.Equal(player.X / 80f * 450f, marker.X, 1f);
        Assert.Equal(player.Z / 80f * 450f, marker.Y, 1f);

        // The interstitial comes 1.25 s after the press.
        game.Host.StepSeconds(1.25 - 21 / 60.0 - 0.05);
        Assert.Equal(before, Plaques(game));
        game.Host.StepSeconds(0.1);
        Assert.Equal(before + 1, Plaques(game));

        Finger.Tap(game, map.Shade());
        Assert.Equal(1, opened);
        Assert.False(map.IsVisible());
        Assert.False(Player.Instance.IsBlocked());
    }
}

internal static class MapViewTestExtensions
{
    public static GameObject Shade(this MapView view) => view.Transform.Find("Shade")!.GameObject;
}
