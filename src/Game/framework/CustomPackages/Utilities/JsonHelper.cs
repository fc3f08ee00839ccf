using System.Text.Json;

namespace CustomPackages;

/// <summary>
/// JSON of plain records through their public fields (properties too), arrays wrapped in an object with the
/// single member "array". Every write is pretty-printed.
/// </summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[]? array;
    }

    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    /// <summary>A bare JSON array.</summary>
    public static T[]? FromJsonArray<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>("{ \"array\": " + json + "}", s_Options)?.array;

    /// <summary>An object whose "array" member holds the items.</summary>
    public static T[]? FromJsonArrayWithWrapper<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(json, s_Options)?.array;

    public static string ToJsonArray<T>(T[]? array) =>
        JsonSerializer.Serialize(new Wrapper<T> { array = array }, s_Options);

    public static void Save<T>(string _filePath, T _item, bool append) =>
        Write(_filePath, JsonSerializer.Serialize(_item, s_Options), append);

    public static void SaveArray<T>(string _filePath, T[]? _item, bool append) =>
        Write(_filePath, ToJsonArray(_item), append);

    /// <summary>The file's item, or default when there is no file.</summary>
    public static T? Load<T>(string _filePath) =>
        File.Exists(_filePath) ? JsonSerializer.Deserialize<T>(File.ReadAllText(_filePath), s_Options) : default;

    /// <summary>The file's wrapped items; empty when there is no file.</summary>
    public static List<T> LoadArray<T>(string _filePath)
    {
        if (!File.Exists(_filePath)) return new List<T>();
        var items = FromJsonArrayWithWrapper<T>(File.ReadAllText(_filePath));
        return items == null ? new List<T>() : new List<T>(items);
    }

    private static void Write(string path, string text, bool append)
    {
        if (append)
        {
            File.AppendAllText(path, text);
            return;
        }
        // Replace through a temporary file so a crash mid-write never leaves half a file.
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
