using Engine;

namespace Game;

/// <summary>Switches its object on or off by a remote switch, once, at creation.</summary>
public abstract class ABTest : Behaviour
{
    protected override void OnCreate() => ApplyABTest();

    public abstract void ApplyABTest();
}

public sealed class ABTest_BubbleVariant : ABTest
{
    [Serialized] private bool m_Activate;

    public override void ApplyABTest() => GameObject.SetActive(DVR.NEW_TUTO_V31 == m_Activate);
}

public sealed class ABTest_NoMetalNoEnemy : ABTest
{
    [Serialized] private bool m_Activate;

    public override void ApplyABTest() => GameObject.SetActive(DVR.NO_METAL_NO_ENNEMIS == m_Activate);
}
