/*
 * Passes StartGame to LoadGame as the callback; the sequence it starts eases the bar while the
 * scene loads, then lets the scene activate one second after hiding the view.
 */
using Engine;

namespace Game;

/// <summary>The loading scene: asks the channel layer to start, then loads "Game" behind the progress bar.</summary>
public sealed class LoadingScreen : Behaviour
{
    private LoadingView? m_LoadingView;

    protected override void OnCreate() => m_LoadingView = LoadingView.Instance;

    protected override void OnStart() => Jx.GameCtrl.inst.LoadGame(StartGame);

    public void StartGame() => StartSequence(Loading());

    private IEnumerator<Wait> Loading()
    {
        m_LoadingView?.Show();
        float progression = 0f;
        m_LoadingView?.SetProgression(0f);
        yield return Wait.Seconds(1);

        var operation = World.Scenes.LoadSceneAsync("Game");
        operation.AllowSceneActivation = false;
        // Progress must stay above 0.85 for the 0.1 lead to carry the bar past 0.95; at 0.9 the
        // target is 1.0, and easing there from zero takes about three seconds.
        while (progression < 0.95f)
        {
            progression = MathX.Lerp(progression, operation.Progress + 0.1f, Time.DeltaTime);
            m_LoadingView?.SetProgression(progression);
            yield return Wait.NextFrame;
        }
        m_LoadingView?.SetProgression(1f);
        m_LoadingView?.Hide();
        yield return Wait.Seconds(1);
        operation.AllowSceneActivation = true;
    }
}
