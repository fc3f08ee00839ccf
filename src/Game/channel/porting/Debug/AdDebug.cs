using Engine;

namespace Jx;

/// <summary>Removes its own object at its first frame; going away clears the ad debug switch.</summary>
public sealed class AdDebug : SingletonComponent<AdDebug>
{
    // It lives inside a screen and goes at its first frame: keeping it (and so its whole screen) across scenes would be wrong.
    protected override void OnCreate() => RegisterInPlace();

    protected override void OnUpdate() => World.Destroy(GameObject);

    protected override void OnDisabled()
    {
        if (ReferenceEquals(Registered, this)) GameTest.useAdDebug = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Registered, this)) GameTest.useAdDebug = false;
        base.OnDestroyed();
    }
}
