/*
 * Plays the real game scene from pointer input to player movement, without setting the stick or
 * speed directly. It waits for the GAME phase, checks the speed and capacity the player received,
 * then drags and releases.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Players;

public sealed class PlayerInGameTests
{
    [Fact]
    public void In_the_game_scene_the_desk_stats_reach_the_player_and_the_stick_walks_it()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        var player = Player.Instance!;
        Assert.Equal(5f, player.Speed);
        Assert.Equal(10, player.m_Stack!.GetMaxCapacity());

        var start = player.Transform.Position;
        var input = game.World.Input;
        // The first press anchors the stick; dragging 120 up from there makes the push.
        input.SetPointer(true, new Vector2(270, 300));
        game.Step();
        input.SetPointer(true, new Vector2(270, 420));
        game.Step(60);
        var moved = player.Transform.Position;
        Assert.True(MathX.GroundDistance(start, moved) > 2f, $"the player should walk, went from {start} to {moved}");
        Assert.True(moved.Z > start.Z, "pushing the stick up walks away from the camera");

        input.SetPointer(false, new Vector2(270, 420));
        // Two frames let the release take effect; the next thirty must not add any drift.
        game.Step(2);
        var stopped = player.Transform.Position;
        game.Step(30);
        Assert.Equal(stopped, player.Transform.Position);
    }
}
