using System.Numerics;
using Game.Tests.Support;

namespace Game.Tests.Players;

/// <summary>The astronaut in the real game scene, on the first planet.</summary>
public sealed class PlayerGameSceneTests
{
    [Fact]
    public void The_astronaut_starts_at_the_planet_spot_and_runs_where_the_stick_points()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 600));
        game.Step();

        var player = Player.Instance!;
        var spot = Game.Level.Instance!.m_PlayerSpot!.Position;
        Assert.Equal(spot, player.Transform.Position);
        Assert.Equal(Player.State.IDLE, player.GetState());

        player.Speed = 5f;
        var stick = ProgressionView.Instance!.m_Joystick!;
        stick.m_Position = new Vector2(0f, 1f);
        game.Step(30);
        stick.m_Position = Vector2.Zero;
        game.Step();

        Assert.Equal(Player.State.IDLE, player.GetState());
        Assert.True(player.IsStopMove());
        // Half a second of frames at 60 per second: about 2.5 units, in fixed steps of 0.02 s.
        float moved = player.Transform.Position.Z - spot.Z;
        Assert.InRange(moved, 2.3f, 2.7f);
    }
}
