/*
 * Runs the whole game through GameHarness to check that the game scene supplies its service
 * managers and views, and that loading it does not duplicate an AdManager that already exists.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Services;

public sealed class GameSceneServicesTests
{
    [Fact]
    public void The_game_scene_holds_the_service_managers_and_the_hud_knows_its_joystick()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step();

        Assert.NotNull(TrackerManager.Instance);
        Assert.NotNull(BonusManager.Instance);
        Assert.NotNull(IAPManager.Instance);
        Assert.NotNull(RateManager.Instance);
        Assert.NotNull(DeskManager.Instance);
        Assert.NotNull(GoalView.Instance);
        Assert.NotNull(DeskView.Instance);
        Assert.NotNull(OnLineReawrd.Instance);
        // Comparing references shows that the HUD points at the scene's own joystick; inactive
        // objects are searched too, so a hidden joystick is still found.
        Assert.Same(game.World.FindObjectOfType<CustomPackages.VisualJoystick>(includeInactive: true), ProgressionView.Instance!.m_Joystick);
    }

    [Fact]
    public void The_ad_manager_template_makes_a_persistent_manager()
    {
        using var game = new GameHarness();
        var go = game.World.Instantiate(game.World.Assets.Load<Template>("Templates/Managers/AdManager"));
        Assert.True(go.IsPersistent);
        Assert.Same(go.GetComponent<AdManager>(), AdManager.Instance);

        // The game scene's manager creates none while one lives on.
        game.StartInGameScene();
        game.Step(2);
        // Inactive objects are counted as well, so a duplicate that was merely switched off would
        // also fail the test.
        Assert.Single(game.World.FindObjectsOfType<AdManager>(includeInactive: true));
    }
}
