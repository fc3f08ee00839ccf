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

    /// <summary>The file's item (the last one appended), or default when there is no file.</summary>
    public static T? Load<T>(string _filePath)
    {
        if (!File.Exists(_filePath)) return default;
        T? last = default;
        foreach (var document in Documents(_filePath))
            last = document.Deserialize<T>(s_Options);
        return last;
    }

    /// <summary>The file's wrapped items, those of every appended write in order; empty when there is no file.</summary>
    public static List<T> LoadArray<T>(string _filePath)
    {
        var all = new List<T>();
        if (!File.Exists(_filePath)) return all;
        foreach (var document in Documents(_filePath))
        {
            var items = document.Deserialize<Wrapper<T>>(s_Options)?.array;
            if (items != null) all.AddRange(items);
        }
        return all;
    }

    /// <summary>An appended file holds one JSON text after the other; each is read on its own.</summary>
    private static List<JsonElement> Documents(string path)
    {
        var documents = new List<JsonElement>();
        var reader = new Utf8JsonReader(File.ReadAllBytes(path), new JsonReaderOptions { AllowMultipleValues = true });
        while (reader.Read())
        {
            using var document = JsonDocument.ParseValue(ref reader);
            documents.Add(document.RootElement.Clone());
        }
        return documents;
    }

    private static void Write(string path, string text, bool append)
    {
        if (append)
        {
            // A line break between two texts keeps each one whole for the readers above.
            bool hasContent = File.Exists(path) && new FileInfo(path).Length > 0;
            File.AppendAllText(path, hasContent ? "\n" + text : text);
            return;
        }
        // Replace through a temporary file so a crash mid-write never leaves half a file.
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
