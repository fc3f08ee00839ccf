/*
 * Follows a `Revivable` through its dead, temporarily alive and finally revived states. The first
 * tests call `Init`, `Revive` and `ReviveTemporary` directly; the last two let `CircleManager`
 * make the changes from circles that grow or move. Every ruin shares the same template, its looks
 * write into the `RecordingTransformation` journal, and `onRevived` is recorded in `m_Events`. The
 * circle manager is created in the constructor, before any ruin, because a ruin registers with it
 * on creation.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Revivables;

/// <summary>Looks and events of a revivable through level start, bubbles and the player's circle.</summary>
public sealed class RevivableTests : IDisposable
{
    /// <summary>
    /// The ruin stands at x = 4, which the circle tests rely on when choosing sizes. "Alive" holds
    /// two transformations to show their order, and "Nested" holds one that must not play, since
    /// only the container's own components count.
    /// </summary>
    private const string Ruin = """
        { "name": "Ruin", "position": [4, 0, 0],
          "components": [ { "type": "Revivable", "m_IsTemporaryRevivable": true,
              "m_ReviveTransfosContainer": { "ref": "Alive" }, "m_DeadTransfosContainer": { "ref": "Dead" } } ],
          "children": [
            { "name": "Alive", "components": [
                { "type": "RecordingTransformation", "m_Label": "alive1" }, { "type": "RecordingTransformation", "m_Label": "alive2" } ],
              "children": [ { "name": "Nested", "components": [ { "type": "RecordingTransformation", "m_Label": "nested" } ] } ] },
            { "name": "Dead", "components": [ { "type": "RecordingTransformation", "m_Label": "dead" } ] }
          ] }
        """;

    private readonly TemplateRig m_Rig = new();
    private readonly CircleManager m_Circles;
    /// <summary>
    /// `IsRevived` is sampled inside the event, which shows whether the state had already changed
    /// when listeners were called. A temporary life therefore gives (true, false, false), a final
    /// one (true, false, true).
    /// </summary>
    private readonly List<(bool Revive, bool Immediate, bool IsRevived)> m_Events = new();

    public RevivableTests()
    {
        RecordingTransformation.Journal.Clear();
        m_Circles = new GameObject("CircleManager").AddComponent<CircleManager>();
    }

    public void Dispose() => m_Rig.Dispose();

    private List<string> Journal => RecordingTransformation.Journal;

    private Revivable SpawnRuin()
    {
        var revivable = m_Rig.Spawn(Ruin).Get<Revivable>("");
        revivable.onRevived += (revive, immediate) => m_Events.Add((revive, immediate, revivable.IsRevived()));
        return revivable;
    }

    [Fact]
    public void A_revivable_registers_with_the_circle_manager_at_its_position_at_creation()
    {
        var revivable = SpawnRuin();
        // Moving the ruin after it was spawned shows that the manager keeps the position from
        // creation: the spot must still read (4, 0, 0).
        revivable.Transform.Position = new Vector3(50, 0, 50);

        var spot = Assert.Single(m_Circles.RevivableSpots);
        Assert.Same(revivable, spot.m_Revivable);
        Assert.Equal(new Vector3(4, 0, 0), spot.m_RevivablePos);
    }

    [Fact]
    public void Init_true_revives_with_the_immediate_alive_look_and_init_false_keeps_the_template_look_silently()
    {
        var revived = SpawnRuin();
        revived.Init(true);

        Assert.True(revived.IsRevived());
        // Only the container's own transformations, in component order; the dead look stops first.
        Assert.Equal(new[] { "dead:stop", "alive1:play:now", "alive2:play:now" }, Journal);
        Assert.Equal(new[] { (true, true, true) }, m_Events);

        // Cleared so that the silence checked below belongs to the second ruin alone.
        Journal.Clear();
        m_Events.Clear();
        var dead = SpawnRuin();
        dead.Init(false);

        Assert.False(dead.IsRevived());
        Assert.Empty(Journal);
        Assert.Empty(m_Events);
    }

    [Fact]
    public void Revive_plays_the_alive_look_animated_once_and_later_calls_change_nothing()
    {
        var revivable = SpawnRuin();

        // Only the first of these four calls may have an effect. `Init(true)` must not replay the
        // look as immediate, and ending a temporary life must not undo a final revival.
        revivable.Revive(false);
        revivable.Revive(false);
        revivable.Init(true);
        revivable.ReviveTemporary(false, false);

        Assert.True(revivable.IsRevived());
        Assert.Equal(new[] { "dead:stop", "alive1:play:timed", "alive2:play:timed" }, Journal);
        Assert.Equal(new[] { (true, false, true) }, m_Events);
    }

    [Fact]
    public void A_temporary_life_swaps_the_looks_both_ways_and_raises_one_event_per_change()
    {
        var revivable = SpawnRuin();

        // Each direction is requested twice, and the repeat must add neither a look nor an event.
        revivable.ReviveTemporary(true, false);
        revivable.ReviveTemporary(true, false);
        Assert.True(revivable.IsTemporaryRevived());
        Assert.False(revivable.IsRevived());
        revivable.ReviveTemporary(false, false);
        revivable.ReviveTemporary(false, false);

        Assert.False(revivable.IsTemporaryRevived());
        // In both directions the outgoing look is stopped before the incoming one plays.
        Assert.Equal(new[]
        {
            "dead:stop", "alive1:play:timed", "alive2:play:timed",
            "alive1:stop", "alive2:stop", "dead:play:timed",
        }, Journal);
        Assert.Equal(new[] { (true, false, false), (false, false, false) }, m_Events);
    }

    [Fact]
    public void A_temporary_life_that_a_bubble_makes_final_replays_no_effect_but_raises_the_revival()
    {
        var revivable = SpawnRuin();
        revivable.ReviveTemporary(true, false);
        // The alive look is already showing from the temporary life, so only what `Revive` adds is
        // of interest, and that must be nothing.
        Journal.Clear();

        revivable.Revive(false);

        Assert.True(revivable.IsRevived());
        Assert.False(revivable.IsTemporaryRevived());
        Assert.Empty(Journal);
        Assert.Equal(new[] { (true, false, false), (true, false, true) }, m_Events);
    }

    [Fact]
    public void Missing_containers_mean_no_effects()
    {
        // Neither container field is set in this template, so the lists of transformations must
        // come out empty and `Revive` must get by without them.
        var revivable = m_Rig.Spawn("""{ "name": "Rock", "components": [ { "type": "Revivable" } ] }""").Get<Revivable>("");

        revivable.Revive(false);

        Assert.True(revivable.IsRevived());
        Assert.Empty(revivable.ReviveTransfos);
        Assert.Empty(revivable.DeadTransfos);
    }

    [Fact]
    public void The_circle_manager_initialises_covered_objects_at_level_start_and_revives_the_others_animated_when_a_bubble_reaches_them()
    {
        var fsm = new GameObject("FSMManager").AddComponent<FSMManager>();
        var bubble = new GameObject("Bubble").AddComponent<Circle>();
        bubble.Init(false, false);
        // A size of 5 covers the ruin at x = 4 but not the one at x = 9.
        bubble.Refresh(5f);
        var near = SpawnRuin();
        // `SpawnRuin` has a fixed position, so the far ruin is spawned by hand and needs its own
        // listener. Both write to `m_Events`.
        var far = m_Rig.Spawn(Ruin.Replace("[4, 0, 0]", "[9, 0, 0]")).Get<Revivable>("");
        far.onRevived += (revive, immediate) => m_Events.Add((revive, immediate, far.IsRevived()));

        fsm.CurrentPhase = GamePhase.LOADING;
        // Entering the game phase from loading is what makes the manager initialise the covered
        // ruins, hence the immediate flag on the first event.
        fsm.ChangePhase(GamePhase.GAME);

        Assert.True(near.IsRevived());
        Assert.False(far.IsRevived());
        Assert.Equal(new[] { (true, true, true) }, m_Events);

        // At 10 the bubble passes x = 9. The far ruin is revived during the following frames, this
        // time animated.
        bubble.Refresh(10f);
        m_Rig.Step(2);

        Assert.True(far.IsRevived());
        Assert.Equal(new[] { (true, true, true), (true, false, true) }, m_Events);
    }

    [Fact]
    public void The_players_circle_keeps_a_marked_object_alive_only_while_it_covers_it()
    {
        var player = new GameObject("PlayerBubble").AddComponent<Circle>();
        // The first argument is true here and false for the bubble above; with it the covered ruin
        // gets only a temporary life.
        player.Init(true, false);
        var revivable = SpawnRuin();

        player.Refresh(6f);
        m_Rig.Step(2);
        Assert.True(revivable.IsTemporaryRevived());

        // From x = -20 the ruin is 24 away, far beyond the size of 6, so the temporary life has to
        // end.
        player.Transform.Position = new Vector3(-20, 0, 0);
        player.Refresh(6f);
        m_Rig.Step(2);

        Assert.False(revivable.IsTemporaryRevived());
        Assert.False(revivable.IsRevived());
        Assert.Equal(new[] { (true, false, false), (false, false, false) }, m_Events);
    }
}
