/*
 * Runs a cycle held in m_State. Outside the circles OnStart lays a first batch at once; inside
 * them the spot goes to NOTHING, which is final. Pickups reach OnCurrencyCollected through each
 * unit's event and start the wait, which OnUpdate times. When it ends, OnUpdate checks the circles
 * again and either retires the spot or starts the Asteroid sequence, which spreads the next batch
 * and returns to GENERATED.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Units of one currency lying in a ring out in the fog. Once all but one are picked up the spot waits, then
/// an asteroid falls on it and scatters a new batch. A spot a bubble covers stays empty for good.
/// </summary>
public sealed class CurrencySpot : Behaviour
{
    public enum State { NOTHING = 0, WAITING = 1, GENERATING = 2, GENERATED = 3 }

    [Serialized] private Template? m_AsteroidPrefab;
    [Serialized] private CurrencyData? m_CurrencyData;
    [Serialized] private float m_AsteroidDuration = 1f;
    [Serialized] private float m_CurrencyDuration = 0.6f;
    [Serialized] private float m_CurrencyHeight = 2f;
    [Serialized] private AnimationCurve? m_CurrencyHeightCurve;
    /// <summary>x = least, y = greatest distance of a unit from the centre.</summary>
    [Serialized] private Vector2 m_RadiusRange = new(1f, 2f);
    [Serialized] private float m_WaitingDuration = 20f;
    [Serialized] private int m_Count = 5;

    private CircleManager? m_CircleManager;
    private State m_State;
    /// <summary>
    /// Collected units stay listed until the next batch clears the list, so its Count is the batch
    /// size, not the number still lying.
    /// </summary>
    private readonly List<Currency> m_Currencies = new();
    private float m_Time;
    private int m_CollectedCount;

    public State CurrentState => m_State;
    public IReadOnlyList<Currency> Currencies => m_Currencies;
    public int CollectedCount => m_CollectedCount;

    protected override void OnCreate() => m_CircleManager = CircleManager.Instance;

    // The bubble circles are built with their spots, before any start pass.
    protected override void OnStart()
    {
        if (!IsInsideCircles())
        {
            m_State = State.GENERATED;
            m_CollectedCount = 0;
            MakeImmediateBatch();
        }
        else
        {
            m_State = State.NOTHING;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var c in m_Currencies)
            if (c.IsAlive()) c.onCollected -= OnCurrencyCollected;
    }

    private bool IsInsideCircles()
    {
        // Looked up again if the manager was not alive at creation or has died since; with none,
        // the spot counts as outside and generates.
        if (!m_CircleManager.IsAlive()) m_CircleManager = CircleManager.Instance;
        return m_CircleManager != null && m_CircleManager.IsPositionInside(Transform.Position, 0f);
    }

    private Vector3 BatchPosition(float _StartAngle, int _Index)
    {
        // Angles are evenly spaced and only the distance is random: with 5 units the step is 72
        // degrees, so a start of 30 puts index 2 at 174.
        float angle = _StartAngle + 360f / m_Count * _Index;
        var direction = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(angle, Vector3.UnitY));
        float r = World.Random.Range(m_RadiusRange.X, m_RadiusRange.Y);
        return Transform.Position + direction * r;
    }

    private void MakeImmediateBatch()
    {
        m_Currencies.Clear();
        float a = World.Random.Range(0f, 360f);
        for (int i = 0; i < m_Count; i++)
        {
            var unit = CreateUnit(BatchPosition(a, i));
            if (unit != null) m_Currencies.Add(unit);
        }
    }

    private Currency? CreateUnit(Vector3 _Position)
    {
        if (m_CurrencyData?.m_Prefab == null) return null;
        var unit = World.Instantiate(m_CurrencyData.m_Prefab, _Position, Quaternion.Identity, Transform).GetComponent<Currency>();
        if (unit == null) return null;
        unit.Transform.Position = _Position;
        unit.onCollected += OnCurrencyCollected;
        return unit;
    }

    private void OnCurrencyCollected(Currency _Currency)
    {
        // Unsubscribing first makes a unit count only once.
        _Currency.onCollected -= OnCurrencyCollected;
        m_CollectedCount++;
        // One unit is left lying when the wait starts; it counts towards the next batch when taken.
        if (m_CollectedCount == m_Currencies.Count - 1)
        {
            // The equality is met once per batch: with 5 units the fourth pickup starts the timer
            // and a fifth does not restart it.
            m_State = State.WAITING;
            m_Time = Time.TimeSinceStart;
        }
    }

    protected override void OnUpdate()
    {
        if (m_State != State.WAITING || Time.TimeSinceStart - m_Time <= m_WaitingDuration) return;
        if (IsInsideCircles())
        {
            m_State = State.NOTHING;
            return;
        }
        // Set before the sequence starts, so the next frame's update does not launch a second
        // asteroid.
        m_State = State.GENERATING;
        StartSequence(Asteroid());
    }

    private IEnumerator<Wait> Asteroid()
    {
        var to = Transform.Position;
        var side = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(World.Random.Range(0f, 360f), Vector3.UnitY));
        var from = to + Vector3.UnitY * 20f + side * 5f;
        var dir = Vector3.Normalize(to - from);
        GameObject? asteroid = m_AsteroidPrefab != null ? World.Instantiate(m_AsteroidPrefab, from, Quaternion.Identity, Transform) : null;
        if (asteroid != null) asteroid.Transform.Position = from;
        float t = 0f;
        while (true)
        {
            // Fraction of the fall done; a duration of zero or less completes it in one step. It
            // advances even without a live asteroid, so the batch still comes.
            t += m_AsteroidDuration > 0f ? Time.DeltaTime / m_AsteroidDuration : 1f;
            if (asteroid.IsAlive())
            {
                asteroid!.Transform.Position = from + (to - from) * Math.Clamp(t, 0f, 1f);
                asteroid.Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        if (asteroid.IsAlive()) World.Destroy(asteroid);

        m_Currencies.Clear();
        float a = World.Random.Range(0f, 360f);
        var targets = new List<Vector3>();
        for (int i = 0; i < m_Count; i++)
        {
            var unit = CreateUnit(to);
            // Skipping both adds keeps m_Currencies and targets aligned by index, which the flight
            // below relies on.
            if (unit == null) continue;
            m_Currencies.Add(unit);
            targets.Add(BatchPosition(a, i));
        }
        // Pickups made during the wait or the fall are discarded here.
        m_CollectedCount = 0;
        m_State = State.GENERATED;

        // The units fly out and may be picked up on the way.
        t = 0f;
        while (true)
        {
            t += m_CurrencyDuration > 0f ? Time.DeltaTime / m_CurrencyDuration : 1f;
            float k = Math.Clamp(t, 0f, 1f);
            // Without a curve the flight stays flat; the clamp keeps the lift between 0 and
            // m_CurrencyHeight, so a curve value of 0.5 gives 1 at the default height.
            float h = m_CurrencyHeight * Math.Clamp(m_CurrencyHeightCurve?.Evaluate(t) ?? 0f, 0f, 1f);
            for (int i = 0; i < m_Currencies.Count; i++)
            {
                var unit = m_Currencies[i];
                // Units already picked up are skipped, so the flight does not pull them back
                // towards the ring.
                if (unit.IsAlive() && !unit.m_IsCollected) unit.Transform.Position = to + (targets[i] - to) * k + Vector3.UnitY * h;
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        // Removes any lift left over when the curve does not end at zero.
        for (int i = 0; i < m_Currencies.Count; i++)
            if (m_Currencies[i].IsAlive() && !m_Currencies[i].m_IsCollected) m_Currencies[i].Transform.Position = targets[i];
    }
}
