/*
 * Checks two parts of BonusManager: the choice between permanent bonuses and the event raised when
 * a bonus is activated. The choice test places its own bonuses in the manager, starts a choice,
 * presses one offer and then ends the choice, which is when the callback runs. The event test
 * raises activations directly and compares what a listener received.
 */
using System.Numerics;
using System.Reflection;

namespace Game.Tests.Services;

public sealed class BonusManagerTests
{
    private sealed class CountingPermaBonus : PermaBonusData
    {
        public int Applied;
        public bool Appears = true;
        public override bool CanAppear() => Appears;
        public override void Apply() => Applied++;
    }

    private static BonusManager WithPermaBonuses(ServicesWorld w, params PermaBonusData[] bonuses)
    {
        var manager = w.Add<BonusManager>("BonusManager");
        // The field is private, so it is set by reflection. Renaming it makes GetField return null
        // and this line throw, and a type that cannot hold a List of PermaBonusData makes SetValue
        // throw.
        typeof(BonusManager).GetField("m_PermaBonuses", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(manager, bonuses.ToList());
        return manager;
    }

    [Theory]
    [InlineData(true, true, false, true)]   // two offered: the choice stays open until it is answered
    [InlineData(true, false, false, false)] // one may appear: no choice, the callback runs at once
    [InlineData(true, true, true, false)]   // one excluded: no choice, the callback runs at once
    public void The_permanent_bonus_choice_needs_two_offers_and_calls_back_once(bool firstAppears, bool secondAppears, bool excludeSecond, bool opens)
    {
        using var w = new ServicesWorld();
        var a = new CountingPermaBonus { m_BonusKey = "PermaBonus_ExtractorCapacity", Appears = firstAppears };
        var b = new CountingPermaBonus { m_BonusKey = "PermaBonus_EnemyLife", Appears = secondAppears };
        var manager = WithPermaBonuses(w, a, b);
        var activated = new List<string>();
        // Stores the key with the Applied count as it stands during the event, so a bonus applied
        // only after its listeners were told would end in ":0" instead of ":1".
        manager.onPermaBonusActivated += p => activated.Add(p.m_BonusKey + ":" + ((CountingPermaBonus)p).Applied);
        int called = 0;

        manager.StartPermaBonusChoice(3, excludeSecond ? new List<PermaBonusData> { b } : null, () => called++);
        // Frames pass without an answer, so a choice that closed by itself would show up as called
        // being 1.
        w.Step(3);

        Assert.Equal(opens, manager.IsChoosingPermaBonus);
        Assert.Equal(opens ? 0 : 1, called);
        if (!opens)
        {
            Assert.Empty(activated);
            return;
        }
        // The 3 in the title is the first argument given to StartPermaBonusChoice.
        Assert.Equal("飞船等级 3", manager.PermaBonusChoiceTitle);
        // Read from the manager's own offers, so the test does not depend on whether a or b is
        // listed first.
        var first = manager.OfferedPermaBonuses[0];
        manager.OnPermaChoiceButton(first);
        manager.EndPermaBonusChoice();
        // Ending a second time must do nothing: called stays at 1.
        manager.EndPermaBonusChoice();
        Assert.Equal(1, called);
        // Listeners re-read the saved value, so the bonus has applied itself before they hear of it.
        Assert.Equal(new[] { first.m_BonusKey + ":1" }, activated);
    }

    [Fact]
    public void Bonus_events_reach_their_listeners_with_their_arguments()
    {
        using var w = new ServicesWorld();
        var manager = w.Add<BonusManager>("BonusManager");
        var hoverboard = new RVBonusData_HoverboardTimed { m_BonusKey = "HoverboardTimed", m_Speed = 12f };
        var heard = new List<(Bonus?, BonusData, Vector3, bool)>();
        manager.onBonusActivated += (bonus, data, pos, enabled) => heard.Add((bonus, data, pos, enabled));

        manager.RaiseBonusActivated(null, hoverboard, new Vector3(1, 0, 2), true);
        manager.RaiseBonusActivated(null, hoverboard, Vector3.Zero, false);
        // This call must not reach onBonusActivated: the expected list holds just the two
        // activations raised above, in their order and with the null bonus passed through.
        manager.MachineBuildOrCollectedFrom(Vector3.One);

        Assert.Equal(new[] { (null as Bonus, (BonusData)hoverboard, new Vector3(1, 0, 2), true), (null, hoverboard, Vector3.Zero, false) }, heard);
    }
}
