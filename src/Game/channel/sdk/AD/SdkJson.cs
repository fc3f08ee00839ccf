using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Qv;

/// <summary>Reads and writes the SDK's JSON records; a reply that does not read is reported as none.</summary>
internal static class SdkJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // An ad's outcome is read the frame a planet is placed: generated code spares it the reflection's first use.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SdkJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static T? Read<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The first outcome read costs 10 ms (the serializer's own caches): paid behind the loading bar.</summary>
    [Engine.WarmUp]
    internal static void ReadOnce() => Read<ADParam>("""{"adName":"","adResult":"1","error":{"errCode":""}}""");
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ADParam))]
internal sealed partial class SdkJsonContext : JsonSerializerContext
{
}
