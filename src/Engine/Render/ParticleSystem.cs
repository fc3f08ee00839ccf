/*
 * Simulates particles on the CPU and exposes the live ones for drawing. Each update calls
 * Simulate, which first ages and moves the particles, then emits the cycle's burst and the steady
 * flow through Emit and Spawn. Live particles fill the first m_Count slots of m_Particles, and
 * everything that adds, removes or reads them relies on that. Play and Stop only switch emission;
 * ageing goes on in Simulate until the last particle has died.
 */
using System.Numerics;

namespace Engine;

public enum ParticleShape { Cone, Sphere, Hemisphere }
public enum ParticleRenderMode { Billboard, Cube }
public enum ParticleSimulationSpace { World, Local }

/// <summary>
/// A simple emitter: a steady rate plus a burst at the start of each cycle, particles that fly straight (with
/// optional gravity), grow or shrink and blend colour over their life. Randomness comes from the world's seeded
/// source, so runs repeat. Particles live in a fixed array of <see cref="MaxParticles"/>; emitting when it is
/// full does nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    [Serialized] private bool m_PlayOnAwake = true;
    [Serialized] private bool m_Looping = true;
    [Serialized] private float m_Duration = 5f;
    [Serialized] private float m_EmissionRate = 10f;
    [Serialized] private int m_BurstCount;
    [Serialized] private float m_StartLifetime = 1f;
    [Serialized] private float m_StartSpeed = 2f;
    [Serialized] private float m_StartSize = 0.2f;
    /// <summary>Size at death relative to the start size.</summary>
    [Serialized] private float m_EndSizeScale = 1f;
    [Serialized] private Color m_StartColor = Color.White;
    [Serialized] private Color m_EndColor = Color.White;
    [Serialized] private float m_GravityModifier;
    [Serialized] private int m_MaxParticles = 200;
    [Serialized] private ParticleShape m_Shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone around the forward axis, in degrees.</summary>
    [Serialized] private float m_ShapeAngle = 25f;
    [Serialized] private float m_ShapeRadius;
    [Serialized] private ParticleSimulationSpace m_SimulationSpace = ParticleSimulationSpace.World;
    [Serialized] private ParticleRenderMode m_RenderMode = ParticleRenderMode.Billboard;
    [Serialized] private Material? m_Material;

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private float m_Time;
    /// <summary>
    /// Fraction of a particle owed from earlier steps, below 1 between calls to Simulate.
    /// </summary>
    private float m_EmitDebt;
    private bool m_Playing;
    private bool m_Emitting;
    private bool m_BurstDone;
    /// <summary>
    /// Set at the first enable, so that enabling the component again does not start a system that
    /// was stopped or has finished.
    /// </summary>
    private bool m_Awoken;

    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }
    public bool Looping { get => m_Looping; set => m_Looping = value; }
    public float Duration { get => m_Duration; set => m_Duration = MathF.Max(0.01f, value); }
    public float EmissionRate { get => m_EmissionRate; set => m_EmissionRate = MathF.Max(0f, value); }
    public int BurstCount { get => m_BurstCount; set => m_BurstCount = Math.Max(0, value); }
    public float StartLifetime { get => m_StartLifetime; set => m_StartLifetime = value; }
    public float StartSpeed { get => m_StartSpeed; set => m_StartSpeed = value; }
    public float StartSize { get => m_StartSize; set => m_StartSize = value; }
    public float EndSizeScale { get => m_EndSizeScale; set => m_EndSizeScale = value; }
    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }
    public float GravityModifier { get => m_GravityModifier; set => m_GravityModifier = value; }
    public ParticleShape Shape { get => m_Shape; set => m_Shape = value; }
    public float ShapeAngle { get => m_ShapeAngle; set => m_ShapeAngle = value; }
    public float ShapeRadius { get => m_ShapeRadius; set => m_ShapeRadius = value; }
    public ParticleSimulationSpace SimulationSpace { get => m_SimulationSpace; set => m_SimulationSpace = value; }
    public ParticleRenderMode RenderMode { get => m_RenderMode; set => m_RenderMode = value; }
    public Material? Material { get => m_Material; set => m_Material = value; }

    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            // Lowering the limit drops the live particles beyond it at once. The array keeps its
            // size here; Spawn enlarges it when a higher limit needs room.
            m_MaxParticles = Math.Max(0, value);
            if (m_Count > m_MaxParticles) m_Count = m_MaxParticles;
        }
    }

    public bool IsPlaying => m_Playing;
    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsEmittingOrShowing => m_Emitting || m_Count > 0;
    public int ParticleCount => m_Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_Time;
    /// <summary>
    /// A view into the live array, not a copy: a later Simulate or Emit can overwrite its slots, so
    /// read it before advancing the system.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => new(m_Particles, 0, m_Count);

    /// <summary>Colour of a particle at a normalised age.</summary>
    public Color ColorAt(float normalizedAge) => Color.Lerp(m_StartColor, m_EndColor, normalizedAge);

    /// <summary>Size of a particle at a normalised age.</summary>
    public float SizeAt(in Particle p) => p.Size * MathX.LerpUnclamped(1f, m_EndSizeScale, p.NormalizedAge);

    public void Play()
    {
        // Calling this while already emitting changes nothing, so the cycle is not restarted.
        // Otherwise the cycle begins anew with its burst, and particles still alive are kept.
        if (m_Playing && m_Emitting) return;
        m_Playing = true;
        m_Emitting = true;
        m_Time = 0f;
        m_EmitDebt = 0f;
        m_BurstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_Emitting = false;
        m_Playing = false;
        if (clear) Clear();
    }

    /// <summary>
    /// Old entries stay in the array but lie beyond m_Count, where Spawn overwrites them.
    /// </summary>
    public void Clear() => m_Count = 0;

    /// <summary>Spawns <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && m_Count < m_MaxParticles; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (what every frame does).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Ageing comes before emission, so new particles are shown at their spawn position and
        // first move in the next step. It also comes before the emitting check, which lets live
        // particles finish after Stop.
        Age(dt);
        if (!m_Emitting) return;
        if (!m_BurstDone)
        {
            m_BurstDone = true;
            Emit(m_BurstCount);
        }
        // Carries fractions over so the rate holds at any frame length. At 10 per second and steps
        // of 0.016 s each step adds 0.16; the seventh reaches 1.12, emits one and keeps 0.12.
        // Whole particles are deducted even when the array is full, so no backlog bursts out
        // later.
        m_EmitDebt += m_EmissionRate * dt;
        int n = (int)m_EmitDebt;
        m_EmitDebt -= n;
        Emit(n);
        m_Time += dt;
        if (m_Time >= m_Duration)
        {
            if (m_Looping)
            {
                // Subtracting instead of resetting to zero keeps the overshoot: with a duration of
                // 5, a time of 5.01 becomes 0.01 and cycles do not drift. The next burst comes
                // with the following Simulate call.
                m_Time -= m_Duration;
                m_BurstDone = false;
            }
            else
            {
                m_Emitting = false;
                m_Playing = false;
            }
        }
    }

    protected override void OnEnabled()
    {
        RenderScene.Of(World).Add(this);
        if (!m_Awoken)
        {
            m_Awoken = true;
            if (m_PlayOnAwake) Play();
        }
    }

    protected override void OnDisabled() => RenderScene.Of(World).Remove(this);

    protected override void OnUpdate() => Simulate(World.Time.DeltaTime);

    private void Age(float dt)
    {
        // The velocity change for this step, the same for each particle. It points along -Y of the
        // space the particles are simulated in, so in Local mode it turns with the transform.
        var gravity = new Vector3(0f, -Gravity * m_GravityModifier * dt, 0f);
        int i = 0;
        while (i < m_Count)
        {
            ref var p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing: move the last one into the gap.
                m_Particles[i] = m_Particles[--m_Count];
                // The index stays put because the slot now holds a particle that has not been aged
                // in this step; advancing would skip it.
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        // Allocation waits for the first spawn and goes straight to the full limit, so later
        // spawns do not allocate unless the limit is raised. Resizing keeps the live particles.
        if (m_Particles.Length < m_MaxParticles) Array.Resize(ref m_Particles, m_MaxParticles);
        // The source belongs to the world, so changing the number or order of draws below also
        // changes what its other users get in a repeated run.
        var rnd = World.Random;
        Vector3 dir;
        switch (m_Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit(rnd);
                break;
            case ParticleShape.Hemisphere:
                dir = RandomUnit(rnd);
                // Mirrors the lower half onto the upper one, which keeps the spread even without
                // drawing again.
                if (dir.Z < 0f) dir.Z = -dir.Z;
                break;
            default:
            {
                // Uniform over the cone's cap around +z.
                float cosMax = MathF.Cos(Math.Clamp(m_ShapeAngle, 0f, 180f) * MathX.Deg2Rad);
                // Equal steps in the cosine cover equal areas of a sphere, so drawing it evenly
                // avoids crowding at the axis. For 25 degrees cosMax is about 0.906 and the cosine
                // falls between that and 1; an angle of 0 sends everything straight along +z, and
                // 180 covers the full sphere.
                float cos = 1f - rnd.Value * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float a = rnd.Value * MathF.Tau;
                dir = new Vector3(sin * MathF.Cos(a), sin * MathF.Sin(a), cos);
                break;
            }
        }
        // The start point lies on the flight direction at a random part of the radius, so
        // particles move outward from the centre. A radius of 0 starts them all at the origin.
        var offset = dir * (m_ShapeRadius * rnd.Value);
        // The minimum lifetime keeps the division in NormalizedAge meaningful when the start
        // lifetime is zero or negative.
        var p = new Particle { Age = 0f, Lifetime = MathF.Max(1e-3f, m_StartLifetime), Size = m_StartSize };
        if (m_SimulationSpace == ParticleSimulationSpace.World)
        {
            // World particles take the transform's pose once, at birth, and do not follow it
            // afterwards; local ones stay in the emitter's own space.
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(dir) * m_StartSpeed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * m_StartSpeed;
        }
        m_Particles[m_Count++] = p;
    }

    /// <summary>
    /// Picks a height evenly in -1 to 1 and an angle around the axis, which spreads directions
    /// evenly over the sphere. At z = 0.6 the circle's radius r is 0.8, giving length 1; the Max
    /// guards the root against a slightly negative rounding result.
    /// </summary>
    private static Vector3 RandomUnit(RandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
