using Engine;

namespace Game.Tests.Cameras;

/// <summary>Stands where the test puts it and records what the rig asks of it.</summary>
public sealed class FakePlayer : Behaviour, ICameraTarget
{
    public List<(bool Blocked, bool FromMainCamera)> BlockCalls { get; } = new();

    public void SetBlocked(bool _Blocked, bool _FromMainCamera) => BlockCalls.Add((_Blocked, _FromMainCamera));
}
