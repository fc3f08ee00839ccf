using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Pictures by asset path, loaded once from PNG files under the assets folder ("Icons/Coin" finds
/// Icons/Coin.png). A missing or unreadable file is logged once and gives no texture, which draws as a plain quad.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string m_Root;
    private readonly Dictionary<string, Texture2D> m_Textures = new(StringComparer.Ordinal);

    public TextureCache(string assetsRoot) => m_Root = assetsRoot;

    /// <summary>Folders searched for an inline text sprite, &lt;sprite name="Coin"&gt;, in this order.</summary>
    public List<string> InlineSpriteFolders { get; } = new() { "Sprites", "Icons", "UI", "" };

    private readonly Dictionary<string, Texture2D> m_ByName = new(StringComparer.Ordinal);

    /// <summary>The texture of a sprite; Id 0 when it has none.</summary>
    public Texture2D Get(Sprite? sprite) => sprite == null ? default : Get(sprite.AssetPath);

    public Texture2D Get(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return default;
        if (m_Textures.TryGetValue(assetPath, out var tex)) return tex;
        tex = Load(assetPath);
        m_Textures[assetPath] = tex;
        return tex;
    }

    /// <summary>The asset paths of every picture under the assets folder ("Icons/Coin"), for loading ahead of use.</summary>
    public IEnumerable<string> AllPicturePaths()
    {
        if (!Directory.Exists(m_Root)) yield break;
        foreach (var file in Directory.EnumerateFiles(m_Root, "*.png", SearchOption.AllDirectories))
            yield return Path.ChangeExtension(Path.GetRelativePath(m_Root, file), null).Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>The picture an inline &lt;sprite name="..."&gt; tag names.</summary>
    public Texture2D GetInline(string name)
    {
        if (m_ByName.TryGetValue(name, out var tex)) return tex;
        tex = default;
        foreach (var folder in InlineSpriteFolders)
        {
            var rel = folder.Length == 0 ? name : folder + "/" + name;
            if (Resolve(rel) == null) continue;
            tex = Get(rel);
            break;
        }
        if (tex.Id == 0) Log.Warning($"[Render] No picture for the text sprite '{name}'");
        m_ByName[name] = tex;
        return tex;
    }

    private string? Resolve(string assetPath)
    {
        var full = Path.Combine(m_Root, assetPath.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(full)) return full;
        if (File.Exists(full + ".png")) return full + ".png";
        return null;
    }

    private Texture2D Load(string assetPath)
    {
        var file = Resolve(assetPath);
        if (file == null)
        {
            Log.Warning($"[Render] Missing picture '{assetPath}': drawn as a plain quad");
            return default;
        }
        var image = Raylib.LoadImage(file);
        if (image.Width == 0 || image.Height == 0)
        {
            Log.Warning($"[Render] Cannot read the picture '{file}': drawn as a plain quad");
            return default;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        m_Textures.Clear();
        m_ByName.Clear();
    }
}
