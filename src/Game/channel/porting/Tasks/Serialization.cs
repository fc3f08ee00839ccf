/*
 * Wraps a list or a dictionary in one object. In the map form, target and the two lists are
 * synchronised only by OnBeforeSerialize, due before writing, and OnAfterDeserialize, due after
 * reading.
 */
namespace Jx;

/// <summary>A list carried through the serializer as one object.</summary>
public sealed class Serialization<T>
{
    public List<T> target;

    public Serialization() : this(new List<T>()) { }

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}

/// <summary>A map carried through the serializer as parallel key and value lists.</summary>
public sealed class Serialization<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();
    public Dictionary<TKey, TValue> target;

    public Serialization() : this(new Dictionary<TKey, TValue>()) { }

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnAfterDeserialize()
    {
        // Surplus entries of the longer list are dropped and a repeated key keeps its last value:
        // keys a, a, b with values 1, 2 give only a = 2.
        int count = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(count);
        for (int i = 0; i < count; i++) target[keys[i]] = values[i];
    }
}
