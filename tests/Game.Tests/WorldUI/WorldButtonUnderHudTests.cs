/*
 * Runs the real game scene to check that a machine's bonus offer disappears while the mission
 * panel covers it and returns on open ground. The test waits for play to begin, then uses
 * PlaceOver to put the offer's button at a chosen screen point by moving its anchor on the ground.
 * Drawn tells whether the offer shows, and AssertDrawnOnlyWhereTappable requires a finger to reach
 * it whenever it does.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.WorldUI;

/// <summary>A world button the HUD would cover is not drawn: what shows can always be tapped.</summary>
public sealed class WorldButtonUnderHudTests
{
    [Fact]
    public void A_speed_bonus_offer_under_the_mission_panel_hides_and_comes_back_on_open_ground()
    {
        using var game = new GameHarness();
        // Set before the scene starts, so HUD and camera work with this size; the fixed point
        // (270, 620) used later is in these pixels.
        game.World.Input.ScreenSize = new Vector2(540, 960);
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        Assert.True(game.RunUntil(() => !Player.Instance!.IsBlocked(), 900), "the player stays held");
        game.Step(30);
        var camera = MainCamera.Instance!.m_Camera!;
        // Single fails the test if the panel is missing or there is more than one, so the
        // rectangle is certain to be the right one.
        var panel = HudWidgets.Visible().Single(w => w.Name == "MissionPanel").Rect;

        // The extractor's offer, anchored where the mission panel lies over the ground, as when the player comes
        // at the machine from the south.
        var anchor = new GameObject("Machine");
        var offer = game.World.Instantiate(game.World.Assets.Load<Template>("Templates/Machines/SpeedBonusUI"), anchor.Transform).GetComponent<WorldBonusUI>()!;
        offer.Show(true);
        PlaceOver(game, camera, anchor, offer, new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2));
        var middle = Middle(offer);
        Assert.True(panel.Contains(middle), $"the offer at {middle} should lie under the panel {panel}");
        AssertDrawnOnlyWhereTappable(game, offer);
        Assert.False(Drawn(offer));

        PlaceOver(game, camera, anchor, offer, new Vector2(270, 620));
        Assert.True(Drawn(offer), "the offer should show again on open ground");
        AssertDrawnOnlyWhereTappable(game, offer);
    }

    /// <summary>
    /// Asks for all three: the button was told to show, its object is active with its parents, and
    /// its canvas is enabled.
    /// </summary>
    private static bool Drawn(WorldButtonUI button) =>
        button.IsVisible && button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<Canvas>() is { Enabled: true };

    private static void AssertDrawnOnlyWhereTappable(GameHarness game, WorldBonusUI offer)
    {
        // An offer that is not drawn passes, so callers also assert Drawn themselves to pin down
        // which case they are in.
        if (!Drawn(offer)) return;
        Assert.True(Finger.Reaches(game, ButtonOf(offer).GameObject), "the offer shows but a tap on it lands on the HUD");
    }

    /// <summary>Moves the anchor on the ground until the offer's middle shows at <paramref name="at"/>.</summary>
    private static void PlaceOver(GameHarness game, Camera camera, GameObject anchor, WorldButtonUI offer, Vector2 at)
    {
        var aim = at;
        // Each pass adds the miss to the aim. If the middle should be at y 600 but shows at 570,
        // the next aim is 30 higher, which makes up for the offer's distance from its anchor.
        for (int i = 0; i < 3; i++)
        {
            anchor.Transform.Position = Ground(camera, aim);
            offer.Refresh();
            game.Step(20);
            aim += at - Middle(offer);
        }
    }

    private static Button ButtonOf(WorldButtonUI offer) => offer.GameObject.GetComponentsInChildren<Button>().First();

    private static Vector2 Middle(WorldButtonUI offer) => Finger.ScreenCentre(ButtonOf(offer).GameObject.GetComponent<RectTransform>()!);

    private static Vector3 Ground(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        // Solves Origin.Y + t * Direction.Y = 0 for the ground plane. From height 10 with a Y
        // direction of -0.5, t is 20. The ray must not run level with the ground.
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }
}
