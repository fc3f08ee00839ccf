/*
 * Tests whether a text contains a listed word, ignoring case and white space. Checks go through
 * isForbidden, which first calls Load to fill the current world's set from the file; CheckedName
 * builds on it to swap a forbidden name for the caller's replacement.
 */
using Engine;

namespace Jx;

/// <summary>A forbidden-word filter over the text resource "ForbiddenWords" (parts of a line split at "、").</summary>
public static class ForbiddenWords
{
    public const string ResourcePath = "ForbiddenWords.txt";

    // Each world keeps its own, as each run of the program would.
    private sealed class WordStatics
    {
        private static readonly WorldLocal<WordStatics> s_World = new(static () => new WordStatics());
        public static WordStatics Current => s_World.Value;
        public readonly HashSet<string> words = new(StringComparer.OrdinalIgnoreCase);
    }

    public static HashSet<string> words => WordStatics.Current.words;

    public static void Load()
    {
        // A non-empty set counts as loaded; while it stays empty, each call looks for the file
        // again.
        if (words.Count > 0) return;
        string file = World.Current.Assets.FullPath(ResourcePath);
        if (!File.Exists(file))
        {
            Log.Warning("ForbiddenWords: no word list at " + ResourcePath);
            return;
        }
        foreach (var line in File.ReadLines(file))
        {
            if (line.Length == 0 || line.StartsWith("--", StringComparison.Ordinal)) continue;
            foreach (var part in line.Split('\u3001'))
            {
                string word = string.Concat(part.Where(c => !char.IsWhiteSpace(c)));
                // An empty entry would match every text, since any string contains the empty one.
                if (word.Length > 0) words.Add(word);
            }
        }
    }

    public static bool isForbidden(string? word)
    {
        Load();
        if (string.IsNullOrEmpty(word)) return false;
        // Stripped like the listed words, so "b a d" matches "bad"; so does "badge", as this is a
        // substring test.
        string bare = string.Concat(word.Where(c => !char.IsWhiteSpace(c)));
        foreach (var w in words)
            if (bare.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static string CheckedName(string? name, string nameWhileForbiden) => isForbidden(name) ? nameWhileForbiden : name ?? "";
}
