/*
 * Runs the repository's own machine assets rather than the small extractor MachineWorld can write,
 * so an edit to a shipped template or table can fail these tests. Each test makes a private
 * MachineWorld, copies the shipped folders into it, instantiates a template and steps frames at 60
 * per second. The extractor tests first revive the machine, then pay its price, and check
 * production or the speed bonus after both.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Economy.Machines;

/// <summary>The shipped machine templates and tables load and build, and the extractor works from its template.</summary>
public sealed class MachineTemplateTests
{
    private static void CopyShipped(MachineWorld m) => m.CopyShipped("Machines", "Templates/Machines", "Templates/World");

    [Theory]
    [InlineData("Extractor")]
    [InlineData("FoodDepot")]
    [InlineData("WorldUpgradeUI")]
    [InlineData("MachineCounter")]
    public void Each_template_builds(string name)
    {
        using var m = new MachineWorld();
        CopyShipped(m);
        var go = m.World.Instantiate(m.World.Assets.Load<Template>("Templates/Machines/" + name), new Vector3(5, 0, 5), Quaternion.Identity);
        m.Step(3);
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void The_shipped_extractor_produces_metal_after_its_price()
    {
        using var m = new MachineWorld();
        CopyShipped(m);
        var go = m.World.Instantiate(m.World.Assets.Load<Template>("Templates/Machines/Extractor"), new Vector3(5, 0, 5), Quaternion.Identity);
        var machine = go.GetComponent<GenerateCurrency>()!;
        m.Step();
        go.GetComponent<Revivable>()!.Revive(true);
        // Credits each need with its own m_RCount, so the price is paid without a player or a
        // carried stack.
        foreach (var need in machine.Price!.Needs) machine.Price.Credit(need.m_Data, need.m_RCount);
        Assert.True(machine.IsGenerating());
        Assert.Equal(10, machine.MaxCapacity);
        // 4.1 s is 246 frames and must finish exactly one unit, so retuning the shipped period can
        // break the count below.
        m.StepSeconds(4.1f);
        Assert.Equal(1, machine.Count);
        Assert.True(go.Transform.Find("Model/Repaired")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shipped_extractor_offers_its_speed_bonus_in_its_zone_and_a_watched_video_starts_it()
    {
        using var m = new MachineWorld();
        CopyShipped(m);
        m.AddAdManager();
        var go = m.World.Instantiate(m.World.Assets.Load<Template>("Templates/Machines/Extractor"), new Vector3(5, 0, 5), Quaternion.Identity);
        var machine = go.GetComponent<GenerateCurrency>()!;
        m.Step();
        go.GetComponent<Revivable>()!.Revive(true);
        Assert.NotNull(machine.DisplayNeedCompletionZone); // the unlock price's ring
        foreach (var need in machine.Price!.Needs) machine.Price.Credit(need.m_Data, need.m_RCount);

        var widget = machine.SpeedBonusUI!;
        // These texts carry the shipped factor 2 and 60 s, not the 20 s that
        // MachineWorld.Extractor sets.
        Assert.Equal("生产速度 x2", widget.DescText);
        Assert.Equal("持续60秒", widget.SubDescText);
        machine.OnEnter(0);
        m.Step(30);
        Assert.True(widget.IsVisible);
        Assert.True(widget.IsOfferShown);

        widget.OnButtonTaped();
        Assert.True(m.W.Host.RunUntil(() => machine.IsSpeedBonusActivated, 120));
        m.Step();
        Assert.True(widget.IsBonusShown);
        Assert.False(widget.IsOfferShown);
        Assert.Equal("60s", widget.BonusText);
        m.StepSeconds(1.5f);
        // About 58.5 s are left here, so the expected text is the remaining time rounded up.
        Assert.Equal("59s", widget.BonusText);

        // The bonus still has most of its minute to run: leaving the zone alone must hide the
        // widget.
        machine.OnExit(0);
        m.Step(30);
        Assert.False(widget.IsVisible);
    }
}
