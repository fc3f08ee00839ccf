using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Missions.Goals;

/// <summary>A headless world with a remote-variable service the test can switch, and a mission panel.</summary>
public sealed class GoalsWorld : TestRig
{
    public GoalsWorld(bool withSaveManager = false, bool withPanel = true)
        : base(remote: new RemoteVariablesService(RemoteVariablesReadiness.AtOnce))
    {
        if (withSaveManager) Save = new GameObject("SaveManager").AddComponent<SaveManager>();
        if (withPanel) Panel = new GameObject("GoalView").AddComponent<GoalView>();
    }

    public RemoteVariablesService Remote => (RemoteVariablesService)InstalledRemote!;
    public SaveManager? Save { get; }
    public GoalView? Panel { get; }
    public List<string> Events { get; } = new();

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    public ProbeStep Step(string name, GoalReward? reward = null)
    {
        var step = Add<ProbeStep>(name);
        step.SetReward(reward);
        step.onStepStarted += s => Events.Add("started:" + s.GameObject.Name);
        step.onStepEnded += s => Events.Add("ended:" + s.GameObject.Name);
        return step;
    }

    public ProbeReward Reward()
    {
        var reward = Add<ProbeReward>("Reward");
        reward.Given = () => Events.Add("reward:" + (Panel?.IsVisible() ?? false) + ":" + (Panel?.m_IsOnGetRewardState ?? false));
        return reward;
    }

    public void Frames(int frames = 1) => Host.Step(frames);
}

/// <summary>A goal step the test finishes by hand, the way a kind's completion handler does.</summary>
public sealed class ProbeStep : GoalStep
{
    public void SetReward(GoalReward? reward) => m_Reward = reward;

    public void SetConditions(params GoalBeginCondition[] conditions) => m_BeginConditions = conditions.ToList();

    public void Complete() => EndLogic();

    public void Pan(Transform origin, Transform target, Action onEnded) => PlayPanCamera(origin, target, 0f, 0f, 0f, onEnded);
}

/// <summary>A reward that writes down when it is given.</summary>
public sealed class ProbeReward : GoalReward
{
    public Action? Given;

    public override void GiveReward() => Given?.Invoke();
}

/// <summary>A condition validated by the test; checking it does nothing.</summary>
public sealed class ManualGoalCondition : GoalCondition
{
    public int Checks;

    public override void CheckBegin() => Checks++;

    public void Pass() => Validate();
}
