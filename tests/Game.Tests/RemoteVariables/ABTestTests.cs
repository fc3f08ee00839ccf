/*
 * Checks that A/B test components switch their GameObject on or off by comparing m_Activate with a
 * remote flag. Each test sets its override first, hands the service to a TestRig, and then
 * instantiates a one-object template through BuildWith.
 */
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.RemoteVariables;

public sealed class ABTestTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Bubble_variant_is_active_exactly_when_the_switch_matches(bool activate, bool remote, bool expectedActive)
    {
        var service = new RemoteVariablesService();
        service.SetOverride("B_NEW_TUTO_V31", remote);
        using var rig = new TestRig(remote: service);
        var go = BuildWith<ABTest_BubbleVariant>(rig.World, activate);
        Assert.Equal(expectedActive, go.ActiveSelf);
    }

    [Fact]
    public void No_metal_variant_follows_the_default_before_the_service_is_ready_and_never_changes_after()
    {
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(2));
        service.SetOverride("B_NO_METAL_NO_ENNEMIS", true);
        using var rig = new TestRig(remote: service);
        // Ties the service to the world's frames, so it becomes ready on the second of the five
        // steps below.
        rig.World.FrameStarted += service.Tick;
        // The flag's default is false and matches m_Activate, so the object starts active. The
        // override of true would turn it off if the choice were made again.
        var wanted = BuildWith<ABTest_NoMetalNoEnemy>(rig.World, activate: false);
        Assert.True(wanted.ActiveSelf);
        rig.Step(5);
        Assert.True(service.IsReady);
        Assert.True(wanted.ActiveSelf);
    }

    private static GameObject BuildWith<T>(World world, bool activate) where T : ABTest, new()
    {
        // Type and flag name the folder, which keeps variants apart.
        var dir = Path.Combine(world.DataFolder, "assets-" + typeof(T).Name + activate);
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        File.WriteAllText(Path.Combine(dir, "Variant.json"),
            $$"""{ "name": "Variant", "components": [ { "type": "{{typeof(T).Name}}", "m_Activate": {{(activate ? "true" : "false")}} } ] }""");
        var assets = new AssetDatabase(dir, Boot.Assemblies);
        return world.Instantiate(assets.Load<Template>("Variant"));
    }
}
