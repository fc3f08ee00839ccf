using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Scripted;

/// <summary>
/// One newcomer from a fresh install, on the default remote switches, plays the first three planets and flies
/// through the planet map to the fourth with the stick and taps alone.
/// </summary>
[Trait("Category", "Long")]
public sealed class NewcomerRunTests
{
    private const int c_Fps = 60;
    private readonly ITestOutputHelper m_Output;

    public NewcomerRunTests(ITestOutputHelper output) => m_Output = output;

    private static string? Music(GameHarness game) =>
        game.World.FindObjectsOfType<AudioSource>(includeInactive: true).SingleOrDefault(a => a.GameObject.Name == "Music") is { IsPlaying: true } m
            ? m.Clip?.Name
            : null;

    private static bool SavedGameplayStarted(GameHarness game)
    {
        var disk = new SaveFileStore(game.Host.DataFolder);
        disk.CacheFile(SaveManager.c_PlayerFile);
        return disk.TryRead(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, out var started) && (bool)started;
    }

    private static GameObject Hud(string path) => ProgressionView.Instance!.Transform.Find(path)!.GameObject;

    /// <summary>Zoomed out, the bag button still opens the desk; the player closes it and zooms back in.</summary>
    private static void BagWhileZoomedOut(GameHarness game, ScriptedPlayer walker, int planet)
    {
        var zoom = Hud("Buttons/ZoomButton");
        Assert.True(walker.TapWhenReady(zoom, 900), $"planet {planet}: the zoom button never took a tap");
        Assert.True(walker.Wait(() => !MainCamera.Instance!.GetZoomStatus() && Finger.Reaches(game, zoom), 300), $"planet {planet}: the zoom out never ended");
        walker.WantsDesk = true;
        Finger.Tap(game, Hud("Buttons/NewBag/BagButton"));
        var desk = DeskView.Instance!;
        Assert.True(walker.Wait(desk.IsVisible, 60), $"planet {planet}: zoomed out, the bag button did not open the desk");
        Assert.True(walker.TapWhenReady(ScriptedPlayer.DeskClose(desk), 120), $"planet {planet}: the desk's close never took a tap");
        Assert.True(walker.Wait(() => !desk.IsVisible(), 120));
        walker.WantsDesk = false;
        Assert.True(walker.TapWhenReady(zoom, 600));
        Assert.True(walker.Wait(() => MainCamera.Instance!.GetZoomStatus() && Finger.Reaches(game, zoom), 300), $"planet {planet}: the zoom in never ended");
    }

    [Fact]
    public void A_newcomer_plays_from_a_fresh_install_through_three_planets_and_the_map_to_the_fourth()
    {
        using var game = new GameHarness();
        // The phases the game goes through, as seen frame by frame.
        var phases = new List<GamePhase>();
        void Note()
        {
            if (FSMManager.Instance is { } fsm && (phases.Count == 0 || phases[^1] != fsm.CurrentPhase)) phases.Add(fsm.CurrentPhase);
        }
        game.StartFromFirstScene();
        var report = new List<string>();
        (string Template, string Music)[] planets = { ("Level_1", "MainLoop_1"), ("Level_2", "MainLoop_2"), ("Level_3", "MainLoop_1"), ("Level_1", "MainLoop_2") };
        for (int planet = 1; planet <= 4; planet++)
        {
            Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 60 * 60), $"planet {planet} never began");
            game.Step();
            Assert.Equal(planet, SaveManager.Instance!.GetLevel());
            Assert.Equal(planets[planet - 1], (Game.Level.Instance!.GameObject.Name, Music(game)));
            Assert.True(SavedGameplayStarted(game));
            Assert.True(ProgressionView.Instance!.IsVisible());
            if (planet == 4) break;
            phases.Clear();
            Note();

            int start = game.Host.FrameCount;
            var missions = new MissionPlayer(game);
            var trace = new List<string>();
            var grinder = new GrindingPlayer(game, missions) { Trace = trace.Add };
            Assert.True(missions.Walker.Wait(() => !Player.Instance!.IsBlocked(), 900), $"planet {planet}: the player stays held");
            BagWhileZoomedOut(game, missions.Walker, planet);

            int steps = Game.Level.Instance.GetGoalStepCount();
            int p = planet;
            // The panel as each step wrote it at its begin, read on the next frame the player lets run.
            GoalStep? begun = null;
            missions.Walker.Watch = () =>
            {
                Note();
                if (begun == null || begun.HasEnded) return;
                m_Steps[(p, begun.GameObject.Name)] = new StepSeen(begun.GetType().Name, GoalView.Instance!.m_Wording, false, false);
                begun = null;
            };
            foreach (var step in Game.Level.Instance.GetComponentsInChildren<GoalStep>(true))
            {
                int began = -1;
                step.onStepStarted += s => { began = game.Host.FrameCount; begun = s; };
                step.onStepEnded += s => m_Steps[(p, s.GameObject.Name)] = (m_Steps.GetValueOrDefault((p, s.GameObject.Name)) ?? new StepSeen("", "", false, false)) with
                {
                    Kind = s.GetType().Name, AtBegin = began == game.Host.FrameCount, Ended = true,
                };
            }
            for (int i = 0; i < steps + 2 && FSMManager.Instance!.CurrentPhase == GamePhase.GAME; i++)
            {
                // A step that began before the player looked (the planet's first) is read as it finds it.
                if (Game.Level.Instance.GetCurrentGoal() is { HasEnded: false } current)
                    m_Steps.TryAdd((planet, current.GameObject.Name), new StepSeen(current.GetType().Name, GoalView.Instance!.m_Wording, false, false));
                bool played = missions.PlayCurrent();
                // Halfway, with the planet's widgets and screens met so far, the bag still answers zoomed out.
                if (played && i == steps / 2 && FSMManager.Instance!.CurrentPhase == GamePhase.GAME)
                {
                    Assert.True(missions.Walker.Wait(() => !Player.Instance!.IsBlocked(), 900), $"planet {planet}: the player stays held");
                    BagWhileZoomedOut(game, missions.Walker, planet);
                }
                if (played) continue;
                foreach (var line in trace.TakeLast(25)) m_Output.WriteLine(line);
                Assert.Fail($"planet {planet} stuck at " + string.Join(" > ", missions.Played) + ": " + GoalView.Instance!.m_Wording
                    + $" | at {Player.Instance!.Transform.Position}, bag {Player.Instance.m_Stack!.GetBagCurrencyCount()}/{Player.Instance.m_Stack.GetMaxCapacity()}");
            }
            Assert.True(game.RunUntil(() => { Note(); return FSMManager.Instance!.CurrentPhase != GamePhase.GAME; }, 600), $"planet {planet} never ended");
            float minutes = (game.Host.FrameCount - start) / (float)c_Fps / 60f;
            report.Add(string.Create(CultureInfo.InvariantCulture,
                $"planet {planet}: {minutes:0.0} game minutes, money earned {grinder.MoneyEarned} ({grinder.MoneyFromSales} from sales), upgrades bought {grinder.UpgradesBought.Count}: {string.Join(", ", grinder.UpgradesBought)}"));
            m_Output.WriteLine(report[^1]);
            // The later planets are tuned for 10 to 20 minutes; the first, with its tutorial, is the long one.
            if (planet == 1) Assert.True(minutes <= 120f, report[^1]); // only a guard against a play that never ends
            else Assert.InRange(minutes, 10f, 20f);
            Assert.True(game.RunUntil(() => { Note(); return FSMManager.Instance!.CurrentPhase == GamePhase.META_VIEW; }, 60 * 30), $"planet {planet}'s ship never took off");
            Assert.Equal(new[] { GamePhase.GAME, GamePhase.WAITING_TO_LAUNCH, GamePhase.LAUNCH, GamePhase.META_VIEW }, phases);
            Assert.True(MetaView.Instance!.IsVisible());
            Assert.Equal(planet + 1 + 8, GameManager.Instance!.MetaPlanets.Count);
            Assert.Null(GameManager.Instance.GetCurrentLevel());
        }
        Assert.Equal(3, report.Count);

        // Every kind of step, where the run meets it: its wording with the counter as it began, whether it was
        // done at its begin (already satisfied), and that it ended on what the player did (the last ship step
        // ends with the launch it brings).
        var kinds = typeof(GoalStep).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(GoalStep)) && !t.IsAbstract).Select(t => t.Name).ToHashSet();
        Assert.Equal(kinds.OrderBy(k => k, StringComparer.Ordinal), s_Kinds.Select(k => "GoalStep_" + k.Kind).OrderBy(k => k, StringComparer.Ordinal));
        var seen = s_Kinds.Select(k => m_Steps.TryGetValue((k.Planet, k.Step), out var s)
            ? new KindSeen(s.Kind["GoalStep_".Length..], k.Planet, k.Step, Counted(s.Wording), s.AtBegin, s.Ended || k.EndsWithLaunch, k.EndsWithLaunch)
            : k with { Wording = "never began" }).ToList();
        var differing = s_Kinds.Zip(seen).Where(x => x.First != x.Second).Select(x => $"wanted {x.First}, seen {x.Second}").ToList();
        Assert.True(differing.Count == 0, string.Join("\n", differing));
    }

    // What a counter stands at when its step begins is the play's (a kill or a pickup may come first); its
    // total and its place in the wording are the step's.
    private static string Counted(string wording) => Regex.Replace(wording, @"\d+/(\d+)", "#/$1");

    private sealed record KindSeen(string Kind, int Planet, string Step, string Wording, bool DoneAtBegin, bool Ended = true, bool EndsWithLaunch = false);

    private static readonly KindSeen[] s_Kinds =
    {
        new("LearnToMove", 1, "Goal_01_Move", "拖动摇杆，四处走走吧", false),
        new("CollectUniqueCurrency", 1, "Goal_02_Pickup", "捡起地上的木材 #/1 <sprite name=\"Wood\">", false),
        new("CollectCurrency", 1, "Goal_03_Wood", "靠近大树砍伐木材 #/10 <sprite name=\"Wood\">", false),
        new("SellResources", 1, "Goal_04_Sell", "到柜台卖掉资源 #/10 <sprite name=\"Money\">", false),
        new("ExtendBubble", 1, "Goal_05_EastBubble", "扩大东边的氧气泡", false),
        new("Repair", 1, "Goal_06_EastBridge", "修好通往东岛的桥", false),
        new("SaveAstronaut", 1, "Goal_07_WestRescue", "扩大西边的氧气泡，救出宇航员", false),
        new("CollectFromWorkerHouse", 1, "Goal_10_WorkerWood", "到工人小屋取走木材 #/3 <sprite name=\"Wood\">", false),
        new("UnlockExtractor", 1, "Goal_13_Extractor", "启动提取机，自动生产 <sprite name=\"Metal\">", false),
        new("CollectFromExtractor", 1, "Goal_14_ExtractorPick", "卖出资源并 从提取机取出 <sprite name=\"Metal\">", false),
        new("UpgradeExtractor", 1, "Goal_15_ExtractorUp", "升级提取机，生产更多 <sprite name=\"Metal\">", false),
        new("UnlockTransformator", 1, "Goal_19_Converter", "修好转换机，把资源变成 <sprite name=\"Diamond\">", false),
        new("AssignWorker", 1, "Goal_21_AssignWorker", "给仓库工人分配要采集的资源", false),
        new("DropFoodAtFoodDepot", 1, "Goal_22_Food", "给食物仓库送 5 份食物", false),
        new("CollectFromHUB", 1, "Goal_23_Hub", "从中心仓库取出资源", false),
        new("UseTeleporter", 1, "Goal_24_Teleporter", "修好传送门，一下子到北岛去", false),
        new("UpgradeCharacter", 1, "Goal_25_Speed", "到柜台升级移动速度", false),
        new("ZoomOut", 1, "Goal_26_Zoom", "点击放大镜按钮，看看整个星球", false),
        new("RepairSpaceShipStep", 1, "Goal_29_ShipHull", "修复飞船的船身 <sprite name=\"SpaceShip\">", false),
        new("CollectFromAsteroid", 2, "Goal_02b_Asteroid", "一颗小行星落在东岛上！捡起 #/4 个 <sprite name=\"Gold\">", false),
        new("KillEnemy", 2, "Goal_03b_Camp", "消灭营地里的敌人 #/2", false),
        // Its desk level is already owned once the first planet's upgrades are bought: done at once, no panel.
        new("GoToDesk", 2, "Goal_04_Desk", "", true),
        new("RepairSpaceShip", 2, "Goal_14_Ship", "修好飞船，飞往下一个星球 <sprite name=\"SpaceShip\">", false, EndsWithLaunch: true),
        new("OpenMiniMap", 3, "Goal_01b_MiniMap", "点击放大镜，再打开地图，看看这颗星球上还有哪些岛", false),
        new("GetFreeReward", 3, "Goal_05b_FreeReward", "打开商店，领取今天的免费礼物", false),
    };

    private readonly Dictionary<(int, string), StepSeen> m_Steps = new();

    private sealed record StepSeen(string Kind, string Wording, bool AtBegin, bool Ended);
}
