namespace Engine;

/// <summary>The world's seedable random numbers; nothing else in game code draws randomness.</summary>
public sealed class RandomSource
{
    private Random m_Random;

    public RandomSource(int seed)
    {
        Seed = seed;
        m_Random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        m_Random = new Random(seed);
    }

    /// <summary>[0, 1).</summary>
    public float Value => (float)m_Random.NextDouble();

    /// <summary>Inclusive float range.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)m_Random.NextDouble();

    /// <summary>Integer range, max exclusive.</summary>
    public int Range(int min, int max) => max <= min ? min : m_Random.Next(min, max);

    public double NextDouble() => m_Random.NextDouble();
}
