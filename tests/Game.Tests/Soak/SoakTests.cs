using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Soak;

/// <summary>The heap is measured for the whole process: the soak runs alone, after the tests that run side by side.</summary>
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection { }

/// <summary>
/// The real game played for a long time by a seeded random player (walks, taps anywhere, the back key now and
/// then), sent to the background and back every game minute: nothing throws, nothing logs an error it should
/// not, and the heap settles.
/// </summary>
[Collection(nameof(SoakTests))]
public sealed class SoakTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper m_Output;

    public SoakTests(Xunit.Abstractions.ITestOutputHelper output) => m_Output = output;

    [Fact]
    [Trait("Category", "Long")]
    public void Half_an_hour_of_random_play_with_pauses_logs_no_error_and_keeps_its_memory()
    {
        var figures = SoakRun.Play(gameMinutes: 30, seed: 2024);
        m_Output.WriteLine(figures.ToString());

        Assert.True(figures.Errors.Count == 0, string.Join("\n", figures.Errors.Distinct().Take(20)));
        // Growth is what a leak looks like. The heap can also shrink once leftovers of earlier tests in this process
        // are let go, so the end is measured against the lowest value seen from minute 2 on, not the first alone.
        Assert.True(figures.BytesAtEnd - figures.LowestFromTwoMinutes < 2 * 1024 * 1024,
            $"heap after a full collection: {figures.BytesAtTwoMinutes} bytes at 2 minutes, lowest {figures.LowestFromTwoMinutes}, {figures.BytesAtEnd} at the end");
        Assert.True(figures.Pauses >= 25, $"only {figures.Pauses} pauses");
    }

    /// <summary>One soak run: the seeded player's game and the figures the test judges.</summary>
    public static class SoakRun
    {
        public sealed record Figures(IReadOnlyList<string> Errors, long BytesAtTwoMinutes, long LowestFromTwoMinutes, long BytesAtEnd,
            int Pauses, int Frames, float Walked, string Phases);

        public static Figures Play(int gameMinutes, int seed)
        {
            var random = new Random(seed);
            using var game = new GameHarness();
            game.StartFromFirstScene();
            Assert.True(game.RunUntil(() => game.ActiveSceneName == "Game" && FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 3000));

            var input = game.World.Input;
            int frames = gameMinutes * 60 * 60, pauses = 0;
            long atTwoMinutes = 0, lowest = long.MaxValue;
            var stick = new Vector2(270, 300);
            Vector2 push = Vector2.Zero;
            int holdFrames = 0, heldFor = 0;
            float walked = 0f;
            var phases = new HashSet<GamePhase>();
            var last = Player.Instance!.Transform.Position;
            for (int frame = 1; frame <= frames; frame++)
            {
                if (holdFrames-- <= 0)
                {
                    // A new gesture: mostly a walk in some direction, sometimes a tap somewhere, rarely the back key.
                    int gesture = random.Next(10);
                    holdFrames = gesture < 7 ? random.Next(30, 240) : 2;
                    stick = new Vector2(random.Next(40, 500), random.Next(100, 860));
                    push = gesture < 7 ? new Vector2(random.Next(-120, 121), random.Next(-120, 121)) : Vector2.Zero;
                    input.SetBackKey(gesture == 9);
                    heldFor = 0;
                }
                bool held = holdFrames > 0;
                // The finger lands first, then drags: the stick measures from where it landed.
                input.SetPointer(held, held && heldFor++ > 0 ? stick + push : stick);
                game.Step();
                if (FSMManager.Instance is { } fsm) phases.Add(fsm.CurrentPhase);
                if (Player.Instance is { } player)
                {
                    walked += Vector3.Distance(last, player.Transform.Position);
                    last = player.Transform.Position;
                }

                if (frame % 3600 == 0)
                {
                    // The player leaves the game for a while and comes back.
                    game.World.RaiseFocus(false);
                    game.World.RaisePause(true);
                    game.Host.Clock.Advance(TimeSpan.FromSeconds(random.Next(5, 600)));
                    game.World.RaisePause(false);
                    game.World.RaiseFocus(true);
                    pauses++;
                }
                if (frame >= 2 * 3600 && frame % (2 * 3600) == 0)
                {
                    long bytes = HeapAfterFullCollection();
                    if (frame == 2 * 3600) atTwoMinutes = bytes;
                    lowest = Math.Min(lowest, bytes);
                }
            }
            long atEnd = HeapAfterFullCollection();
            var errors = game.Log.Lines
                .Where(l => l.Level == LogLevel.Error && !LogLines.IsByDesign(l.Message))
                .Select(l => l.Message)
                .Where(m => !(m == MissingPickupLine && BonusAssetsLackPickups()))
                .ToList();
            return new Figures(errors, atTwoMinutes, lowest, atEnd, pauses, frames, walked, string.Join(",", phases.Order()));
        }

        // The rewarded-video bonuses do not have their world pickups yet; once every bonus asset names one, this
        // line counts as an error again by itself.
        private const string MissingPickupLine = "[BonusManager] A bonus asset has no pickup template";

        private static bool BonusAssetsLackPickups() =>
            Directory.EnumerateFiles(Path.Combine(TestAssets.RepoAssets, "Bonuses"), "*.json")
                .Any(f => !File.ReadAllText(f).Contains("\"m_Prefab\"", StringComparison.Ordinal));

        private static long HeapAfterFullCollection()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(forceFullCollection: true);
        }
    }
}
