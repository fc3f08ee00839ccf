namespace Engine.Tests.Core.Support;

/// <summary>Records its lifecycle hooks (not the per-frame ones) as "Label.Hook".</summary>
public class Probe : Behaviour
{
    private sealed class HookBox
    {
        public Action<Probe, string>? Hook;
    }

    private static readonly WorldLocal<HookBox> s_Hook = new(static () => new HookBox());

    /// <summary>Runs after every recorded hook of the current world's probes, so a test can act from inside one.</summary>
    public static Action<Probe, string>? Hook
    {
        get => s_Hook.Value.Hook;
        set => s_Hook.Value.Hook = value;
    }

    [Serialized] public int m_Value;

    public virtual string Label => Name;

    protected void Record(string hook)
    {
        Journal.Add($"{Label}.{hook}");
        s_Hook.In(World).Hook?.Invoke(this, hook);
    }

    protected override void OnCreate() => Record("Create");
    protected override void OnEnabled() => Record("Enabled");
    protected override void OnStart() => Record("Start");
    protected override void OnDisabled() => Record("Disabled");
    protected override void OnDestroyed() => Record("Destroyed");
}

/// <summary>A second probe on the same object, told apart by its label.</summary>
public sealed class SecondProbe : Probe
{
    public override string Label => Name + "#2";
}

public interface IMarker { }

public sealed class MarkedProbe : Probe, IMarker { }

/// <summary>A probe that also records the update and late-update passes.</summary>
public class Ticker : Probe
{
    [Serialized] public int m_Order;

    public override int ExecutionOrder => m_Order;

    protected override void OnUpdate() => Record("Update");
    protected override void OnLateUpdate() => Record("Late");
}

/// <summary>A ticker that records its fixed steps too.</summary>
public sealed class FullTicker : Ticker
{
    protected override void OnFixedUpdate() => Record("Fixed");
}

/// <summary>Counts fixed steps and the delta time they see.</summary>
public sealed class FixedCounter : Behaviour
{
    public int Steps;
    public float LastDelta;

    protected override void OnFixedUpdate()
    {
        Steps++;
        LastDelta = Time.DeltaTime;
    }
}

/// <summary>A behaviour with no hooks: owns sequences without writing to the journal.</summary>
public sealed class Runner : Behaviour { }
