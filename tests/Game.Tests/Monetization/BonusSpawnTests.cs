/*
 * Drives BonusManager through the player's grind event and inspects the pickups that appear. The
 * constructor builds a GrindWorld with two extra templates, sets the spawn variables to 1, puts
 * test bonuses into the manager's private fields and only then starts play. A test fills the bag
 * to a share of its capacity, raises a grind step on a fixed node, and reads the live pickups, the
 * availability of the bonuses and the manager's global wait. Steps raised in a row share that
 * wait, so a second spawn needs time to pass in between.
 */
using Game.Tests.Support;
using System.Numerics;
using System.Reflection;
using Engine;
using Platform;
using Game.Tests.Economy.Grinding;

namespace Game.Tests.Monetization;

/// <summary>Pickups spawned by grind steps, on the repository's player.</summary>
public sealed class BonusSpawnTests : IDisposable
{
    /// <summary>
    /// Gives no currency and constant answers, so its trigger position is all it contributes to a
    /// grind step.
    /// </summary>
    private sealed class Node : IGrindable
    {
        public Vector3 Trigger;
        public CurrencyData? GetCurrencyData() => null;
        public Vector3 GetTriggerPosition() => Trigger;
        public Vector3 GetGrindPosition() => Trigger;
        public bool CanBeGrinded() => true;
        public bool GrindHit(Vector3 _From, int _GrindCount, int _MinReward, bool _SpawnReward) => true;
        public void GrindHitPassive(Vector3 _From) { }
    }

    private readonly GrindWorld m_World;
    private readonly RVBonusData m_BagUpgrade;
    private readonly RVBonusData m_GoldenBag;
    private readonly Node m_Node = new() { Trigger = new Vector3(4, 0, 0) };

    public BonusSpawnTests()
    {
        // NotAPickup has no components at all, which lets a test hand the manager a template that
        // loads but holds no Bonus.
        m_World = new GrindWorld(prepareAssets: assets => assets
            .WriteAsset("Templates/Bonuses/Pickup", """{ "name": "Pickup", "components": [ { "type": "Bonus" } ] }""")
            .WriteAsset("Templates/Bonuses/NotAPickup", """{ "name": "NotAPickup" }"""));
        var remote = new FakeRemoteVariables();
        remote.Set("F_RV_PROBAPROC_BAGBONUS", 1.0);
        remote.Set("F_RV_PROBAPROC_GOLDENBONUS", 1.0);
        PlatformServices.RemoteVariables = remote;
        var pickup = m_World.World.Assets.Load<Template>("Templates/Bonuses/Pickup");
        m_BagUpgrade = new RVBonusData_BagUpgrade { m_BonusKey = "BagUpgrade", m_Prefab = pickup };
        m_GoldenBag = new RVBonusData_BagTimed { m_BonusKey = "BagTimed", m_Prefab = pickup, m_IsTimed = true, m_TimedDuration = 30f };
        var manager = BonusManager.Instance!;
        Set(manager, "m_BagUpgradeRVBonus", m_BagUpgrade);
        Set(manager, "m_GoldenBagRVBonus", m_GoldenBag);
        // The pickaxe slot gets the golden bag's data too, so a golden step touches the same
        // object whichever branch comes up. The last test replaces it with a bonus of its own.
        Set(manager, "m_GoldenPickaxeRVBonus", m_GoldenBag);
        // Comes last so that play begins with the test bonuses already in the manager.
        m_World.StartPlaying();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Reaches private fields by name, so renaming one in BonusManager still compiles and fails
    /// here at run time with a null field.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        typeof(BonusManager).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// Inactive pickups count as well, so an empty list means that nothing was spawned, not merely
    /// that nothing shows.
    /// </summary>
    private List<Bonus> Pickups() => m_World.World.FindObjectsOfType<Bonus>(includeInactive: true).Where(b => !b.IsDestroyed).ToList();

    /// <summary>
    /// Capacity is set to 100 so the share equals the wood count: 0.9 gives 90. Wood is cleared
    /// first because giving adds to what is held, and the product is rounded so that float error
    /// cannot lose a unit in the cast.
    /// </summary>
    private void FillBag(float percent)
    {
        var stack = m_World.Player.GameObject.GetComponentInChildren<PlayerStack>(includeInactive: true)
                    ?? m_World.World.FindObjectOfType<PlayerStack>(includeInactive: true)!;
        var wood = m_World.World.Assets.Load<CurrencyData>("Currencies/Wood");
        stack.SetMaxCapacity(100);
        stack.ClearCurrency(wood);
        stack.GiveCurrency(wood, (int)MathF.Round(100 * percent));
    }

    [Fact]
    public void A_bag_exactly_at_the_threshold_spawns_nothing_and_one_above_it_spawns_the_bag_upgrade_only()
    {
        FillBag(0.5f);
        Assert.Equal(0.5f, m_World.Player.GetBagPercent(), 3);
        m_World.Player.RaiseGrindCurrency(m_Node);
        Assert.Empty(Pickups());
        // Being refused at the threshold must not start the global wait, or the next step would be
        // blocked for the wrong reason.
        Assert.False(BonusManager.Instance!.IsGlobalWaiting);

        FillBag(0.9f); // above the golden threshold too: the bag upgrade's cooldown stops the step
        m_World.Player.RaiseGrindCurrency(m_Node);
        Assert.Single(Pickups());
        Assert.False(m_BagUpgrade.m_IsAvailable);
        Assert.True(m_GoldenBag.m_IsAvailable);
        Assert.True(BonusManager.Instance.IsGlobalWaiting);

        // No time has passed and the golden bag is still available, so it is the global wait that
        // keeps this step from adding a second pickup.
        m_World.Player.RaiseGrindCurrency(m_Node);
        Assert.Single(Pickups());
    }

    [Fact]
    public void A_pickup_pops_from_the_node_to_beside_the_player_and_becomes_takable_after_its_arc()
    {
        FillBag(0.9f);
        m_World.Player.RaiseGrindCurrency(m_Node);
        var pickup = Assert.Single(Pickups());
        m_World.Frames();
        Assert.True(pickup.IsPassive);

        m_World.Frames(60);

        Assert.False(pickup.IsPassive);
        // The landing distance is derived from the player's bubble radius and must use the same
        // divisor as the spawn. Height is left out: only X and Z are measured, to one decimal.
        float radius = m_World.Player.m_BubbleRadiusRange.Y / 1.7f;
        var offset = pickup.Transform.Position - m_World.Player.Transform.Position;
        Assert.Equal(radius, new Vector2(offset.X, offset.Z).Length(), 1);
        Assert.Same(Game.Level.Instance!.Transform, pickup.Transform.Parent);
    }

    [Theory]
    [InlineData(false)] // no pickup template at all
    [InlineData(true)]  // a template whose root is not a pickup
    public void A_spawn_that_cannot_make_its_pickup_keeps_the_offer_and_the_cooldown_and_logs_once(bool withTemplate)
    {
        m_BagUpgrade.m_Prefab = withTemplate ? m_World.World.Assets.Load<Template>("Templates/Bonuses/NotAPickup") : null;
        FillBag(0.6f); // above the bag-upgrade threshold only
        m_World.Player.RaiseGrindCurrency(m_Node);
        // The failed first step left the offer available and no wait running, so this one tries
        // again. The single log message checked below shows that the repeat stays quiet.
        m_World.Player.RaiseGrindCurrency(m_Node);

        Assert.Empty(Pickups());
        Assert.True(m_BagUpgrade.m_IsAvailable);
        Assert.False(BonusManager.Instance!.IsGlobalWaiting);
        Assert.Single(m_World.Host.LogSink.Messages, m => m.Contains("[BonusManager] A bonus asset has no pickup template", StringComparison.Ordinal));
    }

    [Fact]
    public void A_golden_step_that_offers_both_spawns_the_bag_and_then_the_pickaxe_seventy_degrees_further()
    {
        // A data object separate from the golden bag's, so that the two can be offered in one step
        // and their availability checked one by one.
        var pickaxe = new RVBonusData_GoldenTool { m_BonusKey = "GrindTimed", m_Prefab = m_GoldenBag.m_Prefab, m_IsTimed = true, m_TimedDuration = 30f };
        Set(BonusManager.Instance!, "m_GoldenPickaxeRVBonus", pickaxe);
        m_BagUpgrade.SetWaiting(1000f); // the bag-upgrade try stays out of the way
        FillBag(0.9f);
        List<Bonus> both = new();
        // The first branch is a coin toss: step again, a cooldown later, until it comes up.
        for (int attempt = 0; attempt < 30 && both.Count < 2; attempt++)
        {
            // Pickups of a failed attempt are removed first; otherwise one left over plus one new
            // would look like a pair.
            foreach (var old in Pickups()) m_World.World.DestroyNow(old.GameObject);
            m_GoldenBag.SetAvailable();
            pickaxe.SetAvailable();
            // Lets 21 seconds pass, turned into a frame count by the step length, so the global
            // wait from the previous attempt is over. The bonuses' own waits were already ended by
            // SetAvailable.
            m_World.Frames((int)(21f / GrindWorld.PhysicsStep));
            m_World.Player.RaiseGrindCurrency(m_Node);
            both = Pickups();
        }
        Assert.Equal(2, both.Count);
        Assert.False(m_GoldenBag.m_IsAvailable);
        Assert.False(pickaxe.m_IsAvailable);
        var player = m_World.Player.Transform.Position;
        // Heading in degrees around the player, measured from the Z axis towards X: a pickup
        // straight along X reads 90.
        float Angle(Bonus b) => MathF.Atan2(b.Transform.Position.X - player.X, b.Transform.Position.Z - player.Z) * 180f / MathF.PI;
        // Both must land before the headings are compared, since they start from the node and not
        // from their final places.
        m_World.Frames(60);
        // Brings the difference into 0 to 360, because C# keeps the sign of a remainder. Headings
        // of 150 and -140 differ by -290, which becomes 70. The first pickup in the list is taken
        // as the bag, so the order matters.
        float turn = ((Angle(both[1]) - Angle(both[0])) % 360f + 360f) % 360f;
        Assert.Equal(70f, turn, 1);
    }
}
