/*
 * Runs one sequence over many frames: an optional asteroid falls to this object's position, pieces
 * spawn there, then fly out in an arc to places on a ring around it. GenerateCurrency starts it
 * and Launch does all the moving. Each piece reports to OnCollected, which raises m_CollectedCount
 * and passes the total on through onCurrencyCollected. Pieces can be collected or destroyed in
 * mid-flight, so the motion checks each one before moving it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Where a mission's asteroid lands: it falls, bursts into a ring of currency pieces and counts how many of them
/// the player picks up.
/// </summary>
public sealed class GoalCurrencySpot : Behaviour
{
    public delegate void OnCurrencyCollected(int m_Nb);

    public event OnCurrencyCollected? onCurrencyCollected;

    [Serialized] public Template? m_AsteroidPrefab;
    [Serialized] public float m_AsteroidDuration = 1.2f;
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public float m_CurrencyDuration = 0.8f;
    [Serialized] public float m_CurrencyHeight = 3f;
    [Serialized] public AnimationCurve m_CurrencyHeightCurve = new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, 0f));
    [Serialized] public Vector2 m_RadiusRange = new(2f, 4f);
    [Serialized] public int m_Count = 6;

    public List<Currency> m_Currencies = new();
    public int m_CollectedCount;

    /// <summary>The asteroid while it falls.</summary>
    public GameObject? Asteroid { get; private set; }

    /// <summary>
    /// Doesn't wait for the landing: m_Currencies is refilled only once the fall is over.
    /// </summary>
    public void GenerateCurrency() => StartSequence(Launch());

    private static Vector3 Horizontal(float _YawDegrees) => Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(_YawDegrees, Vector3.UnitY));

    private IEnumerator<Wait> Launch()
    {
        // Read once, so the fall and the ring keep to this point even if the object moves
        // meanwhile.
        Vector3 spot = Transform.Position;
        // Starts 20 units up and 5 to a random side, so the fall is slightly slanted.
        Vector3 from = spot + 20f * Vector3.UnitY + 5f * Horizontal(World.Random.Range(0f, 360f));
        Vector3 dir = Vector3.Normalize(spot - from);
        if (m_AsteroidPrefab != null)
        {
            Asteroid = World.Instantiate(m_AsteroidPrefab, from, Quaternion.Identity, Transform);
            float t = 0f;
            while (t < 1f)
            {
                // A duration of zero or less lands in a single frame instead of dividing by it.
                t = m_AsteroidDuration > 0f ? t + Time.DeltaTime / m_AsteroidDuration : 1f;
                if (Asteroid.IsAlive())
                {
                    Asteroid.Transform.Position = from + (spot - from) * MathX.Clamp01(t);
                    Asteroid.Transform.Rotation = MathX.LookRotation(dir);
                }
                yield return Wait.NextFrame;
            }
            if (Asteroid.IsAlive()) World.Destroy(Asteroid);
            Asteroid = null;
        }

        m_Currencies ??= new List<Currency>();
        m_Currencies.Clear();
        var places = new List<Vector3>();
        float a0 = World.Random.Range(0f, 360f);
        var template = m_CurrencyData?.m_Prefab;
        for (int i = 0; i < m_Count && template != null; i++)
        {
            float radius = World.Random.Range(m_RadiusRange.X, m_RadiusRange.Y);
            // Equal angles from a random start, 60 degrees apart for six pieces, each at its own
            // random distance. A zero m_Count never enters the loop, so the division is never
            // reached.
            places.Add(spot + Horizontal(a0 + i * 360f / m_Count) * radius);
            var piece = World.Instantiate(template, spot, Quaternion.Identity, Transform).GetComponent<Currency>();
            if (piece == null) continue;
            piece.onCollected += OnCollected;
            m_Currencies.Add(piece);
        }
        m_CollectedCount = 0;

        float f = 0f;
        while (f < 1f)
        {
            f = m_CurrencyDuration > 0f ? f + Time.DeltaTime / m_CurrencyDuration : 1f;
            // With the default curve the arc peaks at 3 units halfway through, when a piece is
            // also halfway out. The clamp cuts off any overshoot of the curve.
            float h = m_CurrencyHeight * MathX.Clamp01(m_CurrencyHeightCurve.Evaluate(f));
            for (int i = 0; i < m_Currencies.Count; i++)
            {
                var piece = m_Currencies[i];
                if (!piece.IsAlive() || piece.IsCollected()) continue;
                piece.Transform.Position = spot + (places[i] - spot) * MathX.Clamp01(f) + h * Vector3.UnitY;
            }
            yield return Wait.NextFrame;
        }
        // Puts the remaining pieces exactly on their places, since a curve that doesn't end at 0
        // would leave them in the air.
        for (int i = 0; i < m_Currencies.Count; i++)
            if (m_Currencies[i].IsAlive() && !m_Currencies[i].IsCollected()) m_Currencies[i].Transform.Position = places[i];
    }

    public void OnCollected(Currency _Currency)
    {
        m_CollectedCount++;
        // Listeners get the running total, not the number just picked up.
        onCurrencyCollected?.Invoke(m_CollectedCount);
    }
}
