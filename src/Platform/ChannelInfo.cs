namespace Platform;

/// <summary>What the publisher's SDK reports about the build: its channel name and project id.</summary>
public sealed class ChannelInfo
{
    /// <summary>Null when the SDK gives no answer.</summary>
    public string? ChannelName { get; set; } = "desktop";

    public string? ProjectId { get; set; } = "0";
}
