using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours (the left key's out tangent, the right key's in
/// tangent); before the first key and after the last it holds the end values. An empty curve is 0 everywhere.
/// Two keys at the same time make a jump: at that time the later key wins.
/// In files: <c>{"keys": [[time, value, inTangent, outTangent], ...]}</c>, or <c>[time, value]</c> for flat tangents;
/// keys may come in any order.
/// Curves never change after loading, so objects copied from one another may share them.
/// </summary>
public sealed class AnimationCurve : ISerializedValue
{
    private Keyframe[] m_Keys;

    public AnimationCurve() => m_Keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        m_Keys = Sorted(keys);
    }

    public IReadOnlyList<Keyframe> Keys => m_Keys;

    public int Length => m_Keys.Length;

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd), held outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float span = timeEnd - timeStart;
        float slope = span != 0f ? (valueEnd - valueStart) / span : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The curve's value at a time; NaN reads as before the first key.</summary>
    public float Evaluate(float time)
    {
        var keys = m_Keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        if (!(time > keys[0].Time)) return time == keys[0].Time ? LastValueAt(keys, 0) : keys[0].Value;

        // keys[lo].Time <= time < keys[hi].Time, so the segment found never has zero length.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static float LastValueAt(Keyframe[] keys, int index)
    {
        while (index + 1 < keys.Length && keys[index + 1].Time == keys[index].Time) index++;
        return keys[index].Value;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
                throw new ArgumentException($"a curve key must be finite, got {k}", nameof(keys));
        // OrderBy is stable, so keys sharing a time keep their order.
        return keys.OrderBy(static k => k.Time).ToArray();
    }

    void ISerializedValue.ReadJson(JsonElement e, SerializationContext ctx)
    {
        string path = ctx.CurrentPath;
        if (e.ValueKind != JsonValueKind.Object)
            throw ctx.Error(path, "expected a curve {\"keys\": [[time, value, inTangent, outTangent], ...]}");
        JsonElement? keysElement = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "keys") { keysElement = p.Value; continue; }
            throw ctx.Error(path + "." + p.Name, $"unknown key '{p.Name}' in a curve (known: keys)");
        }
        if (keysElement is not { } list) throw ctx.Error(path, "a curve needs \"keys\"");
        string keysPath = path + ".keys";
        if (list.ValueKind != JsonValueKind.Array) throw ctx.Error(keysPath, "expected an array of keys");

        var keys = new Keyframe[list.GetArrayLength()];
        Span<float> v = stackalloc float[4];
        int k = 0;
        foreach (var item in list.EnumerateArray())
        {
            string at = keysPath + "[" + k.ToString(CultureInfo.InvariantCulture) + "]";
            if (item.ValueKind != JsonValueKind.Array || (item.GetArrayLength() != 2 && item.GetArrayLength() != 4))
                throw ctx.Error(at, "expected [time, value, inTangent, outTangent] or [time, value]");
            v.Clear();
            int j = 0;
            foreach (var number in item.EnumerateArray())
            {
                if (number.ValueKind != JsonValueKind.Number || !float.IsFinite((float)number.GetDouble()))
                    throw ctx.Error(at + "[" + j.ToString(CultureInfo.InvariantCulture) + "]", "expected a finite number");
                v[j++] = (float)number.GetDouble();
            }
            keys[k++] = new Keyframe(v[0], v[1], v[2], v[3]);
        }
        m_Keys = Sorted(keys);
    }

    public override string ToString() =>
        "AnimationCurve(" + string.Join(", ", m_Keys.Select(static k =>
            string.Create(CultureInfo.InvariantCulture, $"[{k.Time}, {k.Value}, {k.InTangent}, {k.OutTangent}]"))) + ")";
}
