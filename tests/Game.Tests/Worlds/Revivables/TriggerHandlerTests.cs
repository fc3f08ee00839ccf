/*
 * Checks that `TriggerHandler` zones pass `ITrigger` calls on to the object named by
 * `m_HandlerGo`, adding their own `m_TriggerIndex`, and that they cope with that object being
 * destroyed. `RecordingTriggerHandler` acts as the receiving end and logs each call it gets.
 */
using Game.Tests.Support;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Revivables;

public sealed class TriggerHandlerTests
{
    [Fact]
    public void Each_zone_forwards_every_call_with_its_own_index_and_returns_the_handlers_answer()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Machine", "components": [ { "type": "RecordingTriggerHandler" } ], "children": [
              { "name": "Input", "components": [ { "type": "TriggerHandler", "m_TriggerIndex": 0, "m_HandlerGo": { "ref": "." } } ] },
              { "name": "Output", "components": [ { "type": "TriggerHandler", "m_TriggerIndex": 1, "m_HandlerGo": { "ref": "." } } ] }
            ] }
            """);
        ITrigger input = root.Get<TriggerHandler>("Input");
        ITrigger output = root.Get<TriggerHandler>("Output");

        // The recording handler answers true for odd indices only, so false from zone 0 and true
        // from zone 1 prove that the index and the answer both get through.
        Assert.False(input.IsActive());
        Assert.True(output.IsActive());
        input.OnEnter();
        output.OnStopInside();
        input.OnExit();
        Assert.False(input.IsSafeZone());
        Assert.True(output.IsSafeZone());

        Assert.Equal(new[] { "IsActive 0", "IsActive 1", "OnEnter 0", "OnStopInside 1", "OnExit 0", "IsSafeZone 0", "IsSafeZone 1" },
            root.Get<RecordingTriggerHandler>("").Calls);
    }

    [Fact]
    public void A_zone_whose_handler_is_gone_is_inactive_and_ignores_calls()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Machine", "children": [
              { "name": "Server", "components": [ { "type": "RecordingTriggerHandler" } ] },
              { "name": "Zone", "components": [ { "type": "TriggerHandler", "m_TriggerIndex": 1, "m_HandlerGo": { "ref": "Server" } } ] }
            ] }
            """);
        ITrigger zone = root.Get<TriggerHandler>("Zone");

        // The zone has index 1, for which a living handler would answer true. The false answers
        // below can therefore only come from the handler being gone.
        rig.World.DestroyNow(root.Child("Server"));
        zone.OnEnter();

        Assert.False(zone.IsActive());
        Assert.False(zone.IsSafeZone());
    }
}
