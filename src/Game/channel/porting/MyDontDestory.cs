using Engine;

namespace Jx;

/// <summary>Keeps its scene object across scene loads.</summary>
public sealed class MyDontDestory : Behaviour
{
    protected override void OnCreate() => World.MakePersistent(GameObject);
}
