namespace Platform.Desktop;

/// <summary>When a <see cref="RemoteVariablesService"/> becomes ready. <c>default</c> is ready at once.</summary>
public readonly record struct RemoteVariablesReadiness
{
    private RemoteVariablesReadiness(int frames, bool never)
    {
        Frames = frames;
        IsNever = never;
    }

    /// <summary>Frames (host ticks) before the service becomes ready; 0 is ready at construction.</summary>
    public int Frames { get; }

    public bool IsNever { get; }

    public static RemoteVariablesReadiness AtOnce => default;

    public static RemoteVariablesReadiness Never => new(0, never: true);

    public static RemoteVariablesReadiness AfterFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new RemoteVariablesReadiness(frames, never: false);
    }

    public override string ToString() => IsNever ? "never" : Frames == 0 ? "at once" : $"after {Frames} frames";
}
