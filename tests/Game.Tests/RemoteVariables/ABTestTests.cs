using Engine;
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
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies });
        var service = new RemoteVariablesService();
        service.SetOverride("B_NEW_TUTO_V31", remote);
        PlatformServices.RemoteVariables = service;
        try
        {
            var go = BuildWith<ABTest_BubbleVariant>(host.World, activate);
            Assert.Equal(expectedActive, go.ActiveSelf);
        }
        finally { PlatformServices.Reset(); }
    }

    [Fact]
    public void No_metal_variant_follows_the_default_before_the_service_is_ready_and_never_changes_after()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies });
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(2));
        service.SetOverride("B_NO_METAL_NO_ENNEMIS", true);
        PlatformServices.RemoteVariables = service;
        host.World.FrameStarted += service.Tick;
        try
        {
            var wanted = BuildWith<ABTest_NoMetalNoEnemy>(host.World, activate: false);
            Assert.True(wanted.ActiveSelf);
            host.Step(5);
            Assert.True(service.IsReady);
            Assert.True(wanted.ActiveSelf);
        }
        finally { PlatformServices.Reset(); }
    }

    private static GameObject BuildWith<T>(World world, bool activate) where T : ABTest, new()
    {
        var dir = Path.Combine(world.DataFolder, "assets-" + typeof(T).Name + activate);
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        File.WriteAllText(Path.Combine(dir, "Variant.json"),
            $$"""{ "name": "Variant", "components": [ { "type": "{{typeof(T).Name}}", "m_Activate": {{(activate ? "true" : "false")}} } ] }""");
        var assets = new AssetDatabase(dir, Boot.Assemblies);
        return world.Instantiate(assets.Load<Template>("Variant"));
    }
}
