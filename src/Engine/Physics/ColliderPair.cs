/*
 * Puts two colliders in one fixed order by id, so (x, y) and (y, x) give equal pairs and the
 * contact sets hold each contact once.
 */
namespace Engine;

/// <summary>Two colliders in contact, the one registered first as <see cref="A"/>; ordered by registration.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>, IComparable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    public ColliderPair(Collider x, Collider y)
    {
        if (x.m_Id < y.m_Id) { A = x; B = y; }
        else { A = y; B = x; }
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.m_Id, B.m_Id);

    /// <summary>
    /// Compares A's id, then B's: (1, 7) sorts before (2, 3), which gives callbacks their
    /// registration order.
    /// </summary>
    public int CompareTo(ColliderPair other)
    {
        int c = A.m_Id.CompareTo(other.A.m_Id);
        return c != 0 ? c : B.m_Id.CompareTo(other.B.m_Id);
    }
}
