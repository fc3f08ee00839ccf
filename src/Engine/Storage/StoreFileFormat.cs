using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The on-disk layout shared by save files and preferences: one JSON object mapping each key to
/// <c>{"type": tag, "value": v}</c>. Tags are "bool", "int", "float", "double", "string" and "datetime".
/// Finite floats and doubles are JSON numbers in shortest round-trip form; NaN and the infinities are the
/// strings "NaN", "Infinity" and "-Infinity". Date-times are strings in the round-trip "O" form, which
/// carries the kind (a trailing "Z" for UTC, an offset for local time, nothing for unspecified).
/// Nothing here reads the current culture.
/// </summary>
internal static class StoreFileFormat
{
    private const string DateTimeFormat = "O";
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonEncodedText s_TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText s_ValueName = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText s_BoolTag = JsonEncodedText.Encode("bool");
    private static readonly JsonEncodedText s_IntTag = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText s_FloatTag = JsonEncodedText.Encode("float");
    private static readonly JsonEncodedText s_DoubleTag = JsonEncodedText.Encode("double");
    private static readonly JsonEncodedText s_StringTag = JsonEncodedText.Encode("string");
    private static readonly JsonEncodedText s_DateTimeTag = JsonEncodedText.Encode("datetime");

    private static readonly JsonDocumentOptions s_ReadOptions = new() { MaxDepth = 8 };

    public static StoredTypes KindOf(object value) => value switch
    {
        bool => StoredTypes.Bool,
        int => StoredTypes.Int,
        float => StoredTypes.Float,
        double => StoredTypes.Double,
        string => StoredTypes.String,
        DateTime => StoredTypes.DateTime,
        _ => StoredTypes.None,
    };

    /// <summary>The type tag a value is stored under ("int", "string", ...).</summary>
    public static string TagOf(object value) => KindOf(value) switch
    {
        StoredTypes.Bool => "bool",
        StoredTypes.Int => "int",
        StoredTypes.Float => "float",
        StoredTypes.Double => "double",
        StoredTypes.String => "string",
        StoredTypes.DateTime => "datetime",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// False for text with an unpaired surrogate: it has no UTF-8 form, and the JSON writer would quietly
    /// store a replacement character instead, so the value would not come back as it was written.
    /// </summary>
    public static bool IsWritableText(string text)
    {
        var span = text.AsSpan();
        int i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
            return true;
        for (; i < span.Length; i++)
        {
            char c = span[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= span.Length || !char.IsLowSurrogate(span[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Members that mark a file's write-out rather than hold a saved key; their values are not objects.</summary>
    public const string GenerationMember = "#generation";
    public const string PairedMember = "#paired";

    /// <summary>
    /// Millions of years of write-outs, and still far below the limit of the number: a file beyond it was not
    /// written by the store, and counting on from it would wrap.
    /// </summary>
    public const long MaxGeneration = 1L << 52;

    private static readonly JsonEncodedText s_GenerationName = JsonEncodedText.Encode(GenerationMember);
    private static readonly JsonEncodedText s_PairedName = JsonEncodedText.Encode(PairedMember);

    public static bool IsReservedKey(string key) => key is GenerationMember or PairedMember;

    public static void Write(Utf8JsonWriter writer, Dictionary<string, object> values, FileStamp stamp = default)
    {
        writer.WriteStartObject();
        if (stamp.Generation is long generation)
            writer.WriteNumber(s_GenerationName, generation);
        if (stamp.Paired is bool paired)
            writer.WriteBoolean(s_PairedName, paired);
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            switch (value)
            {
                case bool b:
                    writer.WriteString(s_TypeName, s_BoolTag);
                    writer.WriteBoolean(s_ValueName, b);
                    break;
                case int i:
                    writer.WriteString(s_TypeName, s_IntTag);
                    writer.WriteNumber(s_ValueName, i);
                    break;
                case float f:
                    writer.WriteString(s_TypeName, s_FloatTag);
                    if (float.IsFinite(f))
                        writer.WriteNumber(s_ValueName, f);
                    else
                        writer.WriteString(s_ValueName, NonFiniteText(f));
                    break;
                case double d:
                    writer.WriteString(s_TypeName, s_DoubleTag);
                    if (double.IsFinite(d))
                        writer.WriteNumber(s_ValueName, d);
                    else
                        writer.WriteString(s_ValueName, NonFiniteText(d));
                    break;
                case string s:
                    writer.WriteString(s_TypeName, s_StringTag);
                    writer.WriteString(s_ValueName, s);
                    break;
                case DateTime dt:
                    writer.WriteString(s_TypeName, s_DateTimeTag);
                    WriteDateTime(writer, dt);
                    break;
                default:
                    // Writers reject other types before they reach a memory copy.
                    throw new InvalidOperationException($"Key '{key}' holds a {value.GetType().FullName}, which cannot be saved.");
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void WriteDateTime(Utf8JsonWriter writer, DateTime value)
    {
        Span<char> text = stackalloc char[64];
        if (!value.TryFormat(text, out int length, DateTimeFormat, CultureInfo.InvariantCulture))
            throw new InvalidOperationException("A round-trip date-time did not fit its buffer.");
        writer.WriteString(s_ValueName, text[..length]);
    }

    private static string NonFiniteText(double value) =>
        double.IsNaN(value) ? NaNText : value > 0 ? PositiveInfinityText : NegativeInfinityText;

    /// <summary>Parses a whole file. On failure <paramref name="reason"/> says why, for the log.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, StoredTypes allowed,
        out Dictionary<string, object> values, out string reason) =>
        TryParse(bytes, allowed, out values, out _, out reason);

    /// <summary>Parses a whole file with its write-out stamp (empty for files written before stamps existed).</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, StoredTypes allowed,
        out Dictionary<string, object> values, out FileStamp stamp, out string reason)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        stamp = default;

        // A file saved by a text editor may start with a byte order mark; the JSON reader rejects it.
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, s_ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is a JSON {root.ValueKind}, not an object";
                return false;
            }
            foreach (var entry in root.EnumerateObject())
            {
                if (entry.Name == GenerationMember)
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt64(out long generation) || generation < 0)
                    {
                        reason = "has a write-out number that is not a whole number";
                        return false;
                    }
                    if (generation > MaxGeneration)
                    {
                        reason = "has a write-out number far past any real save";
                        return false;
                    }
                    stamp = stamp with { Generation = generation };
                    continue;
                }
                if (entry.Name == PairedMember)
                {
                    if (entry.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        reason = "has a pairing mark that is not true or false";
                        return false;
                    }
                    stamp = stamp with { Paired = entry.Value.GetBoolean() };
                    continue;
                }
                if (!TryParseEntry(entry.Value, allowed, out var value, out reason))
                {
                    reason = $"entry '{entry.Name}' {reason}";
                    return false;
                }
                values[entry.Name] = value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // JsonException: not JSON at all; the others: text that is not valid UTF-8.
            reason = $"not readable JSON: {e.Message}";
            return false;
        }

        reason = "";
        return true;
    }

    private static bool TryParseEntry(JsonElement entry, StoredTypes allowed, out object value, out string reason)
    {
        value = null!;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            reason = $"is a JSON {entry.ValueKind}, not an object";
            return false;
        }
        if (!entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            reason = "has no type";
            return false;
        }
        if (!entry.TryGetProperty("value", out var valueElement))
        {
            reason = "has no value";
            return false;
        }
        string tag = typeElement.GetString()!;
        var kind = KindOfTag(tag);
        if (kind == StoredTypes.None || (allowed & kind) == 0)
        {
            reason = $"has an unknown type '{tag}'";
            return false;
        }
        if (!TryParseValue(kind, valueElement, out value))
        {
            reason = $"has a value that is not a valid {tag}";
            return false;
        }
        reason = "";
        return true;
    }

    private static StoredTypes KindOfTag(string tag) => tag switch
    {
        "bool" => StoredTypes.Bool,
        "int" => StoredTypes.Int,
        "float" => StoredTypes.Float,
        "double" => StoredTypes.Double,
        "string" => StoredTypes.String,
        "datetime" => StoredTypes.DateTime,
        _ => StoredTypes.None,
    };

    private static bool TryParseValue(StoredTypes kind, JsonElement element, out object value)
    {
        value = null!;
        switch (kind)
        {
            case StoredTypes.Bool:
                if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return false;
                value = element.GetBoolean();
                return true;

            case StoredTypes.Int:
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int i))
                    return false;
                value = i;
                return true;

            case StoredTypes.Float:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f))
                {
                    value = f;
                    return true;
                }
                if (element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString()!, out double nf))
                {
                    value = (float)nf;
                    return true;
                }
                return false;

            case StoredTypes.Double:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d))
                {
                    value = d;
                    return true;
                }
                if (element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString()!, out double nd))
                {
                    value = nd;
                    return true;
                }
                return false;

            case StoredTypes.String:
                if (element.ValueKind != JsonValueKind.String)
                    return false;
                value = element.GetString()!;
                return true;

            case StoredTypes.DateTime:
                if (element.ValueKind != JsonValueKind.String
                    || !DateTime.TryParseExact(element.GetString(), DateTimeFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.RoundtripKind, out var dt))
                    return false;
                value = dt;
                return true;

            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string text, out double value)
    {
        switch (text)
        {
            case NaNText: value = double.NaN; return true;
            case PositiveInfinityText: value = double.PositiveInfinity; return true;
            case NegativeInfinityText: value = double.NegativeInfinity; return true;
            default: value = 0; return false;
        }
    }
}

/// <summary>
/// What a file says about the write-out that produced it: its generation number, and for the lead file of a
/// group whether its partner was written in the same write-out. Both are absent in files from before stamps.
/// </summary>
internal readonly record struct FileStamp(long? Generation, bool? Paired);
