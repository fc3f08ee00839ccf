/*
 * Checks the Qv modules, which are reached through a static Instance and pass calls to the Java
 * side by method name. StandIns supplies the scripted answers and records the calls in order.
 */
using Engine;
using Qv;

namespace Game.Tests.Services;

public sealed class SdkModuleTests
{
    [Fact]
    public void Modules_are_made_once_on_persistent_objects_named_after_their_class()
    {
        using var w = new ServicesWorld();
        var tools = Qv.ToolManager.Instance;
        Assert.Same(tools, Qv.ToolManager.Instance);
        Assert.Equal("ToolManager", tools.GameObject.Name);
        Assert.True(tools.GameObject.IsPersistent);
        Assert.Equal("PayManager", PayManager.Instance.GameObject.Name);
    }

    [Fact]
    public void Calls_reach_the_java_side_by_name_and_the_more_games_answer_is_scripted()
    {
        using var w = new ServicesWorld();
        // With no answer scripted the result is false. The query is itself a recorded call, so
        // asking before and after scripting puts isMoreGameBtn in the list twice.
        Assert.False(PayManager.Instance.IsMoreGameBtn());
        StandIns.SetSdkAnswer("isMoreGameBtn", true);
        Assert.True(PayManager.Instance.IsMoreGameBtn());
        PayManager.Instance.OpenMoreGame();
        Qv.ToolManager.Instance.ApplicationExit();
        Jx.Platform.OpenPrivacyPolicy();
        Jx.Platform.OpenUserAgreementByWeb();

        Assert.Equal(new[] { "isMoreGameBtn", "isMoreGameBtn", "openMoreGame", "applicationExit", "openPrivacyPolicy", "openUserAgreementByWeb" },
            StandIns.SdkCalls.Select(c => c.Method));
        Assert.Contains("[SDK] applicationExit", w.Lines);
    }
}
