using Engine;

namespace Jx;

/// <summary>The first scene's start component: announces loading and opens the loading scene.</summary>
public sealed class InitialDataPrivacyLogic : Behaviour
{
    protected override void OnEnabled() => World.MakePersistent(GameObject);

    protected override void OnStart()
    {
        MyGameTj.LoadingShow();
        World.Scenes.LoadScene("Loading");
    }
}
