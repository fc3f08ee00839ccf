namespace Engine;

/// <summary>A background scene load: progress rises to 0.9 and holds until activation is allowed.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>The scene file was missing or invalid; the current scene stayed.</summary>
    public bool Failed { get; internal set; }
    internal System.Text.Json.JsonElement? Parsed;
    internal string? File;
}

/// <summary>Loads scenes from assets/Scenes/NAME.json, at the end of the frame, keeping persistent objects.</summary>
public sealed class SceneManager
{
    private readonly World m_World;
    private SceneLoadOperation? m_Pending;

    internal SceneManager(World world) => m_World = world;

    internal Scene? BuildingScene { get; set; }

    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => m_World.ActiveScene;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = new SceneLoadOperation(name);
        Parse(op);
        m_Pending = op;
        return op;
    }

    /// <summary>Loads in the background; replaces the scene once <see cref="SceneLoadOperation.AllowSceneActivation"/> is true.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name) { AllowSceneActivation = true };
        m_Pending = op;
        m_ParseNextEndOfFrame = true;
        return op;
    }

    private bool m_ParseNextEndOfFrame;

    /// <summary>Builds a scene now, replacing the current one (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Parse(op);
        Switch(op);
    }

    /// <summary>Builds a scene's objects and throws them away, no hook run, so that its first load finds its files and types ready.</summary>
    public void Rehearse(string name)
    {
        var json = m_World.Assets.ReadJson("Scenes/" + name, out var file);
        new TemplateBuilder(m_World).BuildScene(new Scene(name), json, file, rehearsal: true);
    }

    private void Parse(SceneLoadOperation op)
    {
        op.Parsed = m_World.Assets.ReadJson("Scenes/" + op.SceneName, out var file);
        op.File = file;
        op.Progress = 0.9f;
    }

    internal void ProcessEndOfFrame()
    {
        var op = m_Pending;
        if (op == null) return;
        if (op.Parsed == null)
        {
            if (!m_ParseNextEndOfFrame) return;
            m_ParseNextEndOfFrame = false;
            try { Parse(op); }
            catch (AssetLoadException e)
            {
                Log.Error($"[SceneManager] Cannot load scene {op.SceneName}: {e.Message}");
                m_Pending = null;
                // Finish the operation so nothing waits on it forever; the current scene stays.
                op.Failed = true;
                op.IsDone = true;
                return;
            }
            return; // the progress shows 0.9 from the next frame on
        }
        if (!op.AllowSceneActivation) return;
        m_Pending = null;
        Switch(op);
    }

    private readonly Dictionary<string, (Scene Scene, List<GameObject> Roots)> m_BuiltAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a scene's objects a root per enumeration, no hook run, into a scene that is not active (for a loading
    /// screen), and keeps them when they are at least <paramref name="minObjects"/> objects: the scene's next load
    /// takes them and only runs creation. A smaller build is thrown away, as a rehearsal.
    /// </summary>
    public IEnumerable<bool> BuildAhead(string name, int minObjects)
    {
        var json = m_World.Assets.ReadJson("Scenes/" + name, out var file);
        var scene = new Scene(name);
        return new TemplateBuilder(m_World).BuildSceneAhead(scene, json, file, minObjects, roots => m_BuiltAhead[name] = (scene, roots));
    }

    private void Switch(SceneLoadOperation op)
    {
        m_World.DestroySceneRoots(m_World.ActiveScene);
        bool ahead = m_BuiltAhead.Remove(op.SceneName, out var built);
        var scene = ahead ? built.Scene : new Scene(op.SceneName);
        m_World.ActiveScene = scene;
        BuildingScene = scene;
        try
        {
            if (ahead) TemplateBuilder.CreateScene(built.Roots);
            else new TemplateBuilder(m_World).BuildScene(scene, op.Parsed!.Value, op.File!);
        }
        finally
        {
            BuildingScene = null;
        }
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }
}
