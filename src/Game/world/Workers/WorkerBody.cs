using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// What both kinds of stranded worker do alike with their bodies: call for help with emotes and face the camera
/// while they wait to be found, cheer when rescued, turn smoothly toward where they are heading, walk the
/// navigation mesh, hold a tool, and wear their resource's colours. A worker owns one and keeps its own states.
/// </summary>
public sealed class WorkerBody
{
    /// <summary>How far from the ground a start or end point may lie and still be walked to.</summary>
    public const float c_SampleDistance = 10f;
    public const string c_InvalidPathLog = "Invalid path found, recompute next frame";
    private const string c_EmissionColor = "_EmissionColor";
    private const float c_TurnSpeed = 10f;
    private const float c_MinDirection = 1e-8f;

    private readonly Behaviour m_Worker;
    private readonly Func<PlayerAnimator?> m_Animator;
    private NavPath m_Path = new();
    private NavPath m_SparePath = new();
    private GameObject? m_EmojiInstance;
    private Tool? m_CurrentTool;
    private float m_HelpTime;

    public WorkerBody(Behaviour _Worker, Func<PlayerAnimator?> _Animator)
    {
        m_Worker = _Worker;
        m_Animator = _Animator;
    }

    /// <summary>The way the worker turns to; a zero direction never replaces the last one.</summary>
    public Vector3 TargetDir { get; private set; }
    public NavPath Path => m_Path;
    public int PathIndex { get; private set; }
    public bool NeedsPath { get; private set; }
    public float HelpFrequency { get; private set; }
    public Tool? CurrentTool => m_CurrentTool.OrNull();

    private Transform Transform => m_Worker.Transform;
    private World World => m_Worker.World;
    private static float Now => Time.TimeSinceStart;

    public void Trigger(string? _Name)
    {
        if (!string.IsNullOrEmpty(_Name)) m_Animator().OrNull()?.SetTrigger(_Name);
    }

    /// <summary>Turns toward a direction from now on; a zero one keeps the current heading.</summary>
    public void Face(Vector3 _Direction)
    {
        if (_Direction.LengthSquared() > c_MinDirection) TargetDir = MathX.SafeNormalize(_Direction);
    }

    /// <summary>Turns toward a point on the ground plane.</summary>
    public void FaceOnGround(Vector3 _Point)
    {
        var d = _Point - Transform.Position;
        d.Y = 0f;
        Face(d);
    }

    /// <summary>The smoothed turn toward <see cref="TargetDir"/>, kept upright.</summary>
    public void Turn(float _DeltaTime)
    {
        if (TargetDir.LengthSquared() < c_MinDirection) return;
        var target = MathX.LookRotation(TargetDir);
        var q = Quaternion.Lerp(Transform.Rotation, target, MathX.Clamp01(_DeltaTime * c_TurnSpeed));
        q.X = 0f;
        Transform.Rotation = Quaternion.Normalize(q);
    }

    // ---------- calling for help ----------

    /// <summary>Starts waiting to be found: idle, with a first pause drawn in the range.</summary>
    public void StartCallingForHelp(Vector2 _FrequencyRange)
    {
        Trigger("Idle");
        HelpFrequency = DrawHelpFrequency(_FrequencyRange);
        m_HelpTime = Now;
    }

    /// <summary>Every pause a call for help with a new bubble; in every frame the worker turns to the camera.</summary>
    public void CallForHelp(Vector2 _FrequencyRange, Template? _HelpEmoji, MainCamera? _Camera)
    {
        if (Now - m_HelpTime > HelpFrequency)
        {
            m_HelpTime = Now;
            HelpFrequency = DrawHelpFrequency(_FrequencyRange);
            Trigger(World.Random.Value < 0.5f ? "Help1" : "Help2");
            ShowEmoji(_HelpEmoji);
        }
        if (_Camera.OrNull() is { } cam) FaceOnGround(cam.Transform.Position);
    }

    /// <summary>Found: a cheer, the rescued bubble in place of the help one, and the rescue effect.</summary>
    public void Cheer(Template? _SavedEmoji, Template? _SavedFX)
    {
        Trigger("Happy");
        ShowEmoji(_SavedEmoji);
        if (_SavedFX != null) World.Instantiate(_SavedFX, Transform.Position, Quaternion.Identity);
    }

    private float DrawHelpFrequency(Vector2 _Range) => World.Random.Range(_Range.X, _Range.Y);

    private void ShowEmoji(Template? _Template)
    {
        if (m_EmojiInstance.IsAlive()) World.Destroy(m_EmojiInstance!);
        m_EmojiInstance = _Template != null ? World.Instantiate(_Template, Transform.Position, Quaternion.Identity) : null;
    }

    // ---------- tools and looks ----------

    /// <summary>The tool of that currency in the right hand, playing for the grinder; none when there is no tool.</summary>
    public void TakeTool(ToolManager? _Tools, CurrencyData? _Currency, Transform? _RightHand, IGrinder _Grinder)
    {
        var tool = _Tools.OrNull()?.GetTool(_Currency);
        if (tool?.m_ToolPrefab == null || !_RightHand.IsAlive()) return;
        var go = World.Instantiate(tool.m_ToolPrefab, _RightHand!);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        m_CurrentTool = go.GetComponent<Tool>();
        if (m_CurrentTool == null) World.Destroy(go);
        else m_CurrentTool.Play(_Grinder);
    }

    public void DropTool()
    {
        if (m_CurrentTool.IsAlive()) World.Destroy(m_CurrentTool!.GameObject);
        m_CurrentTool = null;
    }

    /// <summary>
    /// Materials 1 and 2 take the resource's suit and top colours, the limbs' first material the suit colour.
    /// Shared materials would tint every worker alike, so each slot gets its own copy.
    /// </summary>
    public static void Tint(MeshRenderer? _Renderer, IEnumerable<MeshRenderer> _Limbs, CurrencyData? _Data)
    {
        if (_Data == null) return;
        if (_Renderer.IsAlive())
        {
            var mats = _Renderer!.Materials;
            if (mats.Count > 1) mats[1] = Tinted(mats[1], _Data.m_WorkerSuitColor, _Data.m_WorkerEmissiveColor);
            if (mats.Count > 2) mats[2] = Tinted(mats[2], _Data.m_WorkerTopColor, _Data.m_WorkerEmissiveColor);
            _Renderer.SetMaterials(mats.ToArray());
        }
        foreach (var limb in _Limbs)
        {
            if (!limb.IsAlive() || limb.Materials.Count == 0) continue;
            limb.Materials[0] = Tinted(limb.Materials[0], _Data.m_WorkerSuitColor, _Data.m_WorkerEmissiveColor);
        }
    }

    private static Material Tinted(Material _Source, Color _Color, Color _Emission)
    {
        var m = _Source.Clone();
        m.Color = _Color;
        m.SetColor(c_EmissionColor, _Emission);
        return m;
    }

    // ---------- walking ----------

    /// <summary>Asks for a fresh path on the next walk step.</summary>
    public void RequestPath() => NeedsPath = true;

    /// <summary>
    /// One frame of walking toward the target along the navigation mesh; true on arrival. A path that cannot be
    /// made now is asked for again next frame, and meanwhile the worker goes on along its previous one. A
    /// worker that walks in three dimensions follows slopes and faces flat; one on the ground plane faces the
    /// target itself at the end. Only a ground walker reports an invalid path.
    /// </summary>
    public bool Walk(Vector3 _Target, float _Speed, bool _InThreeD)
    {
        if (NeedsPath && !ComputePath(_Target, _LogInvalid: !_InThreeD)) return false;

        var corners = m_Path.Corners;
        if (PathIndex >= corners.Count) return false;

        var position = Transform.Position;
        var corner = corners[PathIndex];
        var v = corner - position;
        if (!_InThreeD) v.Y = 0f;
        float step = _Speed * Time.DeltaTime;
        float length = v.Length();
        if (length - step > 0f)
        {
            var dir = v / length;
            Transform.Position = position + dir * step;
            Face(new Vector3(dir.X, 0f, dir.Z));
            return false;
        }

        Transform.Position = corner;
        PathIndex++;
        if (PathIndex < corners.Count) return false;
        if (_InThreeD) FaceOnGround(_Target);
        else Face(_Target - Transform.Position);
        return true;
    }

    /// <summary>False when the worker must not move this frame: the path just found is invalid.</summary>
    private bool ComputePath(Vector3 _Target, bool _LogInvalid)
    {
        var nav = NavigationSystem.Of(World);
        var from = nav.SamplePosition(Transform.Position, c_SampleDistance, out var start) ? start.Position : Transform.Position;
        if (!nav.SamplePosition(_Target, c_SampleDistance, out var end)) return true;
        // The query clears the kept path on failure, so plan into a spare one and keep walking the old path.
        if (!nav.CalculatePath(from, end.Position, m_SparePath)) return true;
        if (m_SparePath.Status == NavPathStatus.Invalid)
        {
            if (_LogInvalid) Log.Error(c_InvalidPathLog);
            return false;
        }
        (m_Path, m_SparePath) = (m_SparePath, m_Path);
        PathIndex = 0;
        NeedsPath = false;
        return true;
    }
}
