namespace Engine.Tests.Core.Support;

/// <summary>The layers the engine tests name: the engine's own, then a few of a made-up game.</summary>
public static class TestLayers
{
    public static LayerTable Table { get; } = new(new[]
    {
        "Default", "TransparentFX", "IgnoreRaycast", "", "Water", "UI", "Trigger",
        "Player", "Worker", "Enemy", "Ground", "Currency", "NeedCurrency", "CollectCurrency", "Upgrade",
    });
}
