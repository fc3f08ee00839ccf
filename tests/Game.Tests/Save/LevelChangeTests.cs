/*
 * Checks what survives when the game moves to another planet and what is wiped. The player file
 * carries the level number, tutorial flag, money and gems across, while the level file with goals,
 * depots, object states and planet currencies is deleted. A level change also puts the SaveManager
 * into an ending state, in which object and planet currency writes are dropped until a new manager
 * takes over. The tests read results through the manager, the store's memory copy and the files on
 * disk, as these can disagree.
 */
using Engine;

namespace Game.Tests.Save;

public sealed class LevelChangeTests : IDisposable
{
    private const string Player = SaveManager.c_PlayerFile;
    private const string Level = SaveManager.c_LevelFile;

    private readonly SaveTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Stores one value of each kind kept per level. AssertLevelDefaults reads the same keys back,
    /// so a value added here needs its check there.
    /// </summary>
    private static void WriteLevelProgress(SaveManager save, GameObject obj)
    {
        save.SetFoodDepotQuantity(5);
        save.SetMachineCapacityOffset(2);
        save.ReachGoal("Step1");
        save.SetCurrency("Iron", 30, false, false);
        save.SetObjectState("Built", obj, 1, true);
        save.SaveObjectCurrencyQuantity("Zone", obj, 4, true);
        save.SetObjectTime("Grow", obj, new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Utc), true);
    }

    /// <summary>
    /// Defaults are zero, false and DateTime.MinValue; every value written by WriteLevelProgress
    /// differs from its default, so a leftover shows up.
    /// </summary>
    private static void AssertLevelDefaults(SaveManager save, GameObject obj)
    {
        Assert.Equal(0, save.GetFoodQuantity());
        Assert.Equal(0, save.GetMachineCapacityOffset());
        Assert.False(save.IsGoalReached("Step1"));
        Assert.Equal(0, save.GetCurrency("Iron", false, false));
        Assert.Equal(0, save.GetObjectState("Built", obj, true));
        Assert.Equal(0, save.GetObjectCurrencyQuantity("Zone", obj, true));
        Assert.Equal(DateTime.MinValue, save.GetObjectTime("Grow", obj, true));
    }

    [Fact]
    public void Next_level_counts_up_and_starts_an_empty_level_file()
    {
        var save = m_World.Start();
        var obj = m_World.MakeChild("Area1", "Forge");
        WriteLevelProgress(save, obj);
        save.SetTutoDone();
        save.StoreCachedFiles();
        Assert.True(m_World.OnDisk(Level));

        save.GoToNextLevel();

        Assert.Equal(2, save.GetLevel());
        Assert.Equal(2, m_World.ReadFromDisk(Player, "Level"));
        Assert.False(m_World.OnDisk(Level));
        // The backup has to go too, since a leftover one could bring the old planet's progress
        // back.
        Assert.False(File.Exists(m_World.DiskPath(Level) + ".bak"));
        Assert.False(m_World.Store.HasMemoryCopy(Level));
        AssertLevelDefaults(save, obj);
        Assert.True(save.IsTutoDone());

        save = m_World.Restart();
        // The restart needs a new object, made with the same parent and name so that it maps to
        // the same saved keys.
        obj = m_World.MakeChild("Area1", "Forge");
        Assert.Equal(2, save.GetLevel());
        AssertLevelDefaults(save, obj);
        Assert.Empty(m_World.SaveManagerErrors());
    }

    [Fact]
    public void While_the_level_ends_object_writes_are_dropped_but_goals_and_depots_are_kept()
    {
        var save = m_World.Start();
        var obj = m_World.MakeChild("Area1", "Forge");
        save.GoToNextLevel();
        Assert.True(save.IsLevelEnding);

        save.SetObjectState("Built", obj, 1, true);
        save.SaveObjectCurrencyQuantity("Zone", obj, 4);
        save.SetObjectTime("Grow", obj, new DateTime(2024, 1, 1), true);
        // Dropped writes must not even create a level file in memory, or the next write-out would
        // put it on disk.
        Assert.False(m_World.Store.HasMemoryCopy(Level));

        save.ReachGoal("Step1");
        save.SetFoodDepotQuantity(3);
        save.SetMachineCapacityOffset(1);
        save.SetTutoDone();

        // Compares names and order: keys appear as they were first written, and TutoDone is absent
        // because it belongs to the player file.
        Assert.Equal(new[] { "Goal_Step1", "FoodDepot", "MachineCapacity" }, m_World.Store.Keys(Level));
        Assert.True(save.IsTutoDone());
        Assert.Empty(m_World.LogSink.Lines);

        // The next load of the game scene makes a new manager, which lets object writes through again.
        m_World.World!.DestroyNow(save.GameObject);
        var next = new GameObject("SaveManager").AddComponent<SaveManager>();
        Assert.False(next.IsLevelEnding);
        next.SetObjectState("Built", obj, 2, true);
        Assert.Equal(2, next.GetObjectState("Built", obj, true));
    }

    [Fact]
    public void Ship_sale_money_is_kept_and_the_next_planet_starts_without_its_currencies()
    {
        var save = m_World.Start();
        save.SetCurrency("Money", 100, true, false);
        save.SetCurrency("Iron", 30, false, false);

        save.GoToNextLevel();
        // The bag is emptied at the ship: money and gems go up, the carried iron goes to zero.
        save.SetCurrency("Money", 400, true, false);
        // The two flags pick the file: money (true, false) and gems (false, true) outlive the
        // planet, while iron and gold (false, false) belong to the level.
        save.SetCurrency("Gem", 3, false, true);
        save.SetCurrency("Iron", 0, false, false);
        save.SetCurrency("Gold", 12, false, false);

        Assert.Equal(400, save.GetCurrency("Money", true, false));
        Assert.Equal(3, save.GetCurrency("Gem", false, true));
        Assert.False(m_World.Store.HasMemoryCopy(Level));
        Assert.Empty(m_World.LogSink.Lines);

        save = m_World.QuitAndRestart();
        Assert.Equal(400, save.GetCurrency("Money", true, false));
        Assert.Equal(3, save.GetCurrency("Gem", false, true));
        // Iron was 30 before the change, so zero shows the old level file is gone; gold was set to
        // 12 during the ending, so its zero shows that write was dropped.
        Assert.Equal(0, save.GetCurrency("Iron", false, false));
        Assert.Equal(0, save.GetCurrency("Gold", false, false));
    }

    /// <summary>
    /// From level 4 the loop advances three times and going back gives 3; from level 1 it does not
    /// run and the level stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void Level_before_never_goes_below_the_first_planet(int startLevel, int expected)
    {
        var save = m_World.Start();
        for (int i = 1; i < startLevel; i++)
            save.GoToNextLevel();
        // Goals are still accepted while a level ends, so this gives the step back a level file to
        // delete.
        save.ReachGoal("Step1");
        save.StoreCachedFiles();

        save.GoToBeforeLevel();

        Assert.Equal(expected, save.GetLevel());
        Assert.Equal(expected, m_World.ReadFromDisk(Player, "Level"));
        Assert.False(m_World.OnDisk(Level));
        Assert.False(save.IsGoalReached("Step1"));
        // The ending state is set even when the level number stays at 1.
        Assert.True(save.IsLevelEnding);
    }
}
