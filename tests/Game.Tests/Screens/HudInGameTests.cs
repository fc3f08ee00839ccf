/*
 * Drives the HUD in the real game scene with simulated taps and walks, and checks the desk, zoom,
 * map, bonus lines, bag system and shop behind it. PlayPlanet seeds the save data, waits for the
 * GAME phase and lets the HUD fade in; Hud then finds objects under ProgressionView, and Plaques
 * counts interstitial requests in the log. Time moves by frames through Step and by seconds
 * through Host.StepSeconds, which the tests use to wait out zooms and delayed requests. The level
 * map class starts from a fresh save and follows one opening and closing of the map.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The HUD's buttons and the desk, tapped and walked to in the real game scene.</summary>
public sealed class HudInGameTests
{
    /// <summary>
    /// Stores only what differs from a fresh start. Level 1 without the tutorial writes no file,
    /// level 2 stores Level and GameplayStarted, and level 1 with the tutorial done stores TutoDone
    /// alone. The caller owns the returned harness and has to dispose it.
    /// </summary>
    private static GameHarness PlayPlanet(int level, bool tutoDone = false)
    {
        var game = new GameHarness(prepareDataFolder: folder =>
        {
            if (level == 1 && !tutoDone) return;
            var store = new SaveFileStore(folder);
            if (level != 1)
            {
                store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, level);
                store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            }
            // The shop's button comes once the tutorial is done.
            if (tutoDone) store.Write(SaveManager.c_PlayerFile, SaveManager.c_TutoDoneSaveKey, true);
            // Puts the values on disk before the game starts, because the save manager loads them
            // from the file.
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        // The HUD takes taps once its fade-in has ended.
        game.Step(30);
        return game;
    }

    /// <summary>
    /// Looks the path up anew in the current ProgressionView, so it works only once the game scene
    /// has made that instance. Hidden objects are found too, which the ActiveSelf checks need.
    /// </summary>
    private static GameObject Hud(string path) => ProgressionView.Instance!.Transform.Find(path)!.GameObject;

    /// <summary>
    /// Counts exact messages over the whole run, so a test that may have earlier requests has to
    /// compare with a count taken before its tap.
    /// </summary>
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
        // OpenedFromUI tells the two ways in apart: false after walking into the zone, true after
        // the bag button, which also opens the sell panel.
        Assert.False(view.OpenedFromUI);
        Assert.Equal(1, reached);

        // A pack offer may come over the desk: the player closes it first.
        var offer = IAPPopUpView.Instance!;
        if (offer.IsVisible()) Finger.TapWhenReachable(game, offer.Transform.Find("Window/Close")!.GameObject);
        Finger.TapWhenReachable(game, ScriptedPlayer.DeskClose(view)!);
        game.Step(30);
        Assert.False(view.IsVisible());

        // A mission's camera pan holds the player and the HUD's buttons until it is over.
        Assert.True(game.RunUntil(() => !player.IsBlocked(), 600), "the player stays held");
        // Past the tutorial, leaving the desk may bring a pack offer over the HUD: the player closes it.
        if (offer.IsVisible()) Finger.Tap(game, offer.Transform.Find("Window/Close")!.GameObject);
        game.Step(30);
        Assert.False(offer.IsVisible());
        Finger.Tap(game, Hud("Buttons/NewBag/BagButton"));
        game.Step(20);
        Assert.True(view.IsVisible());
        Assert.True(view.OpenedFromUI);
        Assert.True(view.IsSellPanelOpen);
        // One more than after the walk, so the bag button raises onReached as well, and just once.
        Assert.Equal(2, reached);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Zoomed_out_the_bag_button_still_opens_the_desk(int level)
    {
        // Past the first planet a newcomer has done the tutorial: the shop's buttons show too.
        using var game = PlayPlanet(level, tutoDone: level > 1);
        Assert.True(game.RunUntil(() => !Player.Instance!.IsBlocked(), 600), "the player stays held");
        Finger.TapWhenReachable(game, Hud("Buttons/ZoomButton"), 600);
        // Waits out the zoom, so that the bag button is tried in the settled, zoomed-out view.
        game.Host.StepSeconds(1.1);
        Assert.False(MainCamera.Instance!.GetZoomStatus());

        Finger.Tap(game, Hud("Buttons/NewBag/BagButton"));
        game.Step(20);
        Assert.True(DeskView.Instance!.IsVisible());
    }

    [Fact]
    public void From_the_level_end_to_the_planet_map_the_hud_takes_no_tap()
    {
        using var game = PlayPlanet(1);
        Assert.True(GoalView.Instance!.IsVisible());
        var buttons = new[] { "Buttons/NewBag/BagButton", "Buttons/ZoomButton" }.Select(Hud).ToList();
        // Proves first that the buttons can be reached in play; without this the checks below
        // would also pass for buttons that never take a tap.
        Assert.All(buttons, b => Assert.True(Finger.Reaches(game, b), b.Name + " should take taps in play"));

        var fsm = FSMManager.Instance!;
        // Sets the phase by hand in place of finishing the planet.
        fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        // Checks before it steps, so frame 0 is the moment of the phase change itself, when a
        // fade-out would not have begun to show.
        for (int frame = 0; frame < 40; frame++)
        {
            Assert.All(buttons, b => Assert.False(Finger.Reaches(game, b), $"{b.Name} takes taps {frame} frames after the level's end"));
            game.Step();
        }
        // Taps the screen point where the bag button lies, so whatever is on top there receives
        // the tap.
        Finger.Tap(game, Finger.ScreenCentre(buttons[0].GetComponent<RectTransform>()!));
        game.Step(20);
        Assert.False(DeskView.Instance!.IsVisible());

        fsm.ChangePhase(GamePhase.LAUNCH);
        // Ends early when the phase moves on, since the rule checked here is for LAUNCH only; 40
        // frames is just the upper limit.
        for (int frame = 0; frame < 40 && fsm.CurrentPhase == GamePhase.LAUNCH; frame++)
        {
            Assert.All(buttons, b => Assert.False(Finger.Reaches(game, b), $"{b.Name} takes taps at the launch"));
            game.Step();
        }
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
        // Counted right after the tap, so a request put off by a second or so, as the map's is,
        // would fail here.
        Assert.Equal(1, Plaques(game, ProgressionView.c_ZoomInterstitial));
        // The status turns false with the tap itself, while the zoom factor is checked for its end
        // value of 3 only after 1.1 s. The sprite changes at once too and shows what the next tap
        // will do.
        Assert.False(MainCamera.Instance!.GetZoomStatus());
        Assert.Equal("ZoomPlus", image.Sprite?.Name);
        Assert.True(hud.IsMiniMapButtonShown);

        // A second tap during the zoom is not taken.
        Assert.False(Finger.Reaches(game, zoom));
        Finger.Tap(game, Finger.ScreenCentre(zoom.GetComponent<RectTransform>()!));
        Assert.Equal(1, Plaques(game, ProgressionView.c_ZoomInterstitial));
        Assert.False(MainCamera.Instance.GetZoomStatus());

        game.Host.StepSeconds(1.1);
        Assert.Equal(3f, MainCamera.Instance.GetZoomFactor());
        Finger.TapWhenReachable(game, zoom);
        Assert.True(MainCamera.Instance.GetZoomStatus());
        Assert.False(hud.IsMiniMapButtonShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_play_the_bag_system_switch_chooses_the_bag_button_or_the_counter_and_the_sell_hint(bool oldBag)
    {
        // The switch comes from an overrides file, which has to be in place before the game
        // starts. The double dollar sign keeps single braces as plain JSON, so oldBag true gives {
        // "B_ENABLE_OLD_BAG_SYSTEM": true }.
        using var game = new GameHarness(prepareDataFolder: folder =>
            File.WriteAllText(Path.Combine(folder, Platform.Desktop.RemoteVariablesService.OverridesFileName), $$"""{ "B_ENABLE_OLD_BAG_SYSTEM": {{(oldBag ? "true" : "false")}} }"""));
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        var hud = ProgressionView.Instance!;
        Assert.Equal(oldBag, Hud("OldBag").ActiveSelf);
        Assert.Equal(!oldBag, Hud("Buttons/NewBag").ActiveSelf);

        // The same call has to pick the hint by bag system: the left one beside the old counter,
        // or the right one on the new bag button. Switching it off must leave neither showing.
        hud.EnableSellTuto(true);
        Assert.Equal(oldBag, Hud("Buttons/LeftTutoSell").ActiveSelf);
        Assert.Equal(!oldBag, Hud("Buttons/NewBag/BagButton/RightTutoSell").ActiveSelf);
        hud.EnableSellTuto(false);
        Assert.False(Hud("Buttons/LeftTutoSell").ActiveSelf || Hud("Buttons/NewBag/BagButton/RightTutoSell").ActiveSelf);

        // Only one of the full-bag signals answers to each system.
        hud.SetBagFullAlert(true);
        Assert.Equal(!oldBag, Hud("Buttons/NewBag/BagButton/BagFullAlert").ActiveSelf);
        hud.PlayBagFullEffect();
        Assert.Equal(oldBag, hud.IsBagFullPulsing);
    }

    [Fact]
    public void A_second_map_press_restarts_the_wait_of_the_map_interstitial()
    {
        using var game = PlayPlanet(1);
        // The map button shows zoomed out.
        Finger.TapWhenReachable(game, Hud("Buttons/ZoomButton"), 600);
        game.Host.StepSeconds(1.1);
        var mapButton = Hud("Buttons/MiniMapButton");
        int before = Plaques(game, ProgressionView.c_MiniMapInterstitial);
        Finger.TapWhenReachable(game, mapButton);
        // The map takes its closing tap anywhere, once it is up.
        Finger.TapWhenReachable(game, MapView.Instance!.Transform.Find("Shade")!.GameObject);
        Finger.TapWhenReachable(game, mapButton);
        // The wait is 1.25 s from a press, so it still runs 1 s after the second press and is over
        // at 1.3 s. A single request in all shows that the first press's wait was dropped and did
        // not run on beside the second.
        game.Host.StepSeconds(1);
        Assert.Equal(before, Plaques(game, ProgressionView.c_MiniMapInterstitial));
        game.Host.StepSeconds(0.3);
        Assert.Equal(before + 1, Plaques(game, ProgressionView.c_MiniMapInterstitial));
    }

    [Fact]
    public void Timed_bonuses_get_a_line_each_that_fills_and_goes_with_the_bonus()
    {
        using var game = PlayPlanet(1);
        var hud = ProgressionView.Instance!;
        var pickaxe = game.World.Assets.Load<RVBonusData>("Bonuses/RVGoldenPickaxe");
        var bag = game.World.Assets.Load<RVBonusData>("Bonuses/RVGoldenBag");
        var container = Hud("BonusContainer").Transform;

        // Registers straight on the HUD without starting the bonuses, so the fills are just what
        // the test sets.
        hud.RegisterBonus(pickaxe);
        hud.RegisterBonus(bag);
        Assert.Equal(2, container.Children.Count);
        Assert.All(hud.BonusLines, l => Assert.Equal(0f, l.Fill));
        hud.SetBonusFill(bag, 0.4f);
        // Filling the bag's line must leave the pickaxe's at 0, which shows that the line is found
        // by its bonus data and not by being first.
        Assert.Equal(new[] { 0f, 0.4f }, hud.BonusLines.Select(l => l.Fill));
        // The lines stack downwards in registration order.
        Assert.True(hud.BonusLines[1].GetComponent<RectTransform>()!.AnchoredPosition.Y < hud.BonusLines[0].GetComponent<RectTransform>()!.AnchoredPosition.Y);

        hud.UnregisterBonus(pickaxe);
        // The children are counted a step later, so a line removed at the end of the frame has
        // gone by then.
        game.Step();
        Assert.Single(container.Children);
        Assert.Same(bag, hud.BonusLines.Single().Data);
        // The bag's line moves up from second place into the free top slot at Y 0.
        Assert.Equal(0f, hud.BonusLines[0].GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_shop_and_pack_buttons_reach_the_shop()
    {
        using var game = PlayPlanet(1, tutoDone: true);
        Finger.Tap(game, Hud("Buttons/ShopButton"));
        game.Step(30);
        Assert.True(ShopView.Instance!.IsVisible());
        // The shop covers the HUD until its close button is tapped.
        Finger.Tap(game, ShopView.Instance.Transform.Find("Header/Close")!.GameObject);
        game.Step(30);
        Finger.Tap(game, Hud("Buttons/StarterPackContainer/StarterPackButton"));
        Assert.Contains("[IAPManager] OpenShop", game.Log.Messages);
        Assert.Contains("[IAPManager] PromptStarterPackPopup InGameButton", game.Log.Messages);

        // Once the device remembers the starter pack, the next visibility push hides it.
        var hud = ProgressionView.Instance!;
        hud.ChangeStarterPackButtonVisibleState(true);
        Assert.True(Hud("Buttons/StarterPackContainer").ActiveSelf);
        game.World.Preferences.SetInt(ProgressionView.startpacketGetedStr, 1);
        // The stored 1 outranks the argument: the same call with true that showed the button a
        // moment ago now hides it.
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
        // A fresh save starts on the first planet, so the first map is the current one and the
        // second map's world stays off.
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
        // The open map holds the player still, and the last check makes sure that closing it lets
        // go again.
        Assert.True(Player.Instance!.IsBlocked());
        // Only the centre is inflated at the start: zone 1 shows, the others stay dark.
        var zones = map.CurrentMap!.m_Zones;
        Assert.True(zones[0].ActiveSelf);
        Assert.All(zones.Skip(1), z => Assert.False(z.ActiveSelf));
        // The player stands near the centre spot: the marker sits near the picture's middle, a bit below.
        var marker = map.CurrentMap.m_PlayerSpot!.AnchoredPosition;
        var player = Player.Instance.Transform.Position;
        // 80 world units make 450 on the picture, and the world's Z becomes the picture's Y. A
        // player at X 8 thus puts the marker at 45, give or take 1.
        Assert.Equal(player.X / 80f * 450f, marker.X, 1f);
        Assert.Equal(player.Z / 80f * 450f, marker.Y, 1f);

        // The interstitial comes 1.25 s after the press.
        game.Host.StepSeconds(1.25 - 21 / 60.0 - 0.05);
        Assert.Equal(before, Plaques(game));
        game.Host.StepSeconds(0.1);
        Assert.Equal(before + 1, Plaques(game));

        Finger.Tap(game, map.Shade());
        // Checked after the closing tap, so the event has to come once for the opening and not
        // again for the close.
        Assert.Equal(1, opened);
        Assert.False(map.IsVisible());
        Assert.False(Player.Instance.IsBlocked());
    }
}

internal static class MapViewTestExtensions
{
    /// <summary>
    /// Gives the object that takes the map's closing tap; a view without a child of that name fails
    /// here with a null reference.
    /// </summary>
    public static GameObject Shade(this MapView view) => view.Transform.Find("Shade")!.GameObject;
}
