namespace Engine;

/// <summary>Marks a field that scene, template and asset files may set (private fields included).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>A value type or class with its own JSON form (curves, sprites...).</summary>
public interface ISerializedValue
{
    void ReadJson(System.Text.Json.JsonElement element, SerializationContext context);
}

/// <summary>Raised for every strict-loading failure; the message names the file and the JSON path.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
