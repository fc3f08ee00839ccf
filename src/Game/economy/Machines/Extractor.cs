using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The extractor's model: a broken look until it is unlocked, then the working one, whose material shows the
/// level. A level-up plays its effect and speeds the collect animation for a while.
/// </summary>
public sealed class Extractor : Behaviour
{
    [Serialized] private MeshRenderer? m_BrokenRenderer;
    [Serialized] private GameObject? m_RepairedModel;
    /// <summary>Parts that spin while the machine works; a level-up spins them faster for a while.</summary>
    [Serialized] private List<Transform> m_CollectAnimators = new();
    [Serialized] private float m_CollectSpinSpeed = 90f;
    [Serialized] private MeshRenderer? m_RepairedRenderer;
    /// <summary>One material per level, indexed by level.</summary>
    [Serialized] private List<Material> m_RepairedMaterials = new();
    [Serialized] private Template? m_LevelUpFX;
    [Serialized] private Material? m_DeadMat;
    [Serialized] private Material? m_RevivedMat;
    [Serialized] private float m_LevelUpSpeedFactor = 2f;
    [Serialized] private float m_LevelUpDuration = 1f;

    private float m_AnimSpeed = 1f;
    private bool m_IsRepaired;

    public float AnimSpeed => m_AnimSpeed;
    public bool IsRepairedShown => m_RepairedModel.IsAlive() && m_RepairedModel!.ActiveSelf;
    public Material? RepairedMaterial => m_RepairedRenderer?.Materials.Count > 0 ? m_RepairedRenderer.Material : null;
    public Material? BrokenMaterial => m_BrokenRenderer?.Materials.Count > 0 ? m_BrokenRenderer.Material : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_BrokenRenderer != null && m_DeadMat != null) m_BrokenRenderer.Material = m_DeadMat;
        m_BrokenRenderer?.GameObject.SetActive(true);
        m_RepairedModel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!m_IsRepaired) return;
        float angle = m_CollectSpinSpeed * m_AnimSpeed * Time.DeltaTime;
        var spin = MathX.Euler(new Vector3(0f, angle, 0f));
        foreach (var part in m_CollectAnimators)
            if (part.IsAlive()) part.LocalRotation = spin * part.LocalRotation;
    }

    /// <summary>The broken model lights up once the machine's ground is revived.</summary>
    public void Revive(bool _Immediate)
    {
        if (m_BrokenRenderer != null && m_RevivedMat != null) m_BrokenRenderer.Material = m_RevivedMat;
    }

    public void PlayUnlock(bool _Immediate)
    {
        m_IsRepaired = true;
        m_BrokenRenderer?.GameObject.SetActive(false);
        m_RepairedModel?.SetActive(true);
        ApplyMaterial(0);
        SpawnFX();
    }

    public void SetLevel(int _LevelIndex, bool _Immediate)
    {
        ApplyMaterial(_LevelIndex);
        if (_Immediate) return;
        SpawnFX();
        StopAllSequences();
        StartSequence(LevelUpSequence());
    }

    private void ApplyMaterial(int _Index)
    {
        if (m_RepairedRenderer == null || m_RepairedMaterials.Count == 0) return;
        // A table longer than the materials keeps the last look rather than failing.
        m_RepairedRenderer.Material = m_RepairedMaterials[Math.Clamp(_Index, 0, m_RepairedMaterials.Count - 1)];
    }

    private void SpawnFX()
    {
        if (m_LevelUpFX != null) World.Instantiate(m_LevelUpFX, Transform.Position, Quaternion.Identity);
    }

    private IEnumerator<Wait> LevelUpSequence()
    {
        for (float t = 0f; t < 1f;)
        {
            t += 2f * Time.DeltaTime;
            m_AnimSpeed = MathX.Lerp(1f, m_LevelUpSpeedFactor, t);
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(m_LevelUpDuration);
        for (float t = 0f; t < 1f;)
        {
            t += 2f * Time.DeltaTime;
            m_AnimSpeed = MathX.Lerp(m_LevelUpSpeedFactor, 1f, t);
            yield return Wait.NextFrame;
        }
        m_AnimSpeed = 1f;
    }
}
