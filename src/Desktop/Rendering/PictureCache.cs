using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>UI pictures from the content folder, loaded on first use and kept; a missing picture is reported once.</summary>
internal sealed class PictureCache : IDisposable
{
    private readonly string _contentDirectory;
    private readonly ILog _log;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>A cache reading pictures under <paramref name="contentDirectory"/>.</summary>
    public PictureCache(string contentDirectory, ILog log)
    {
        _contentDirectory = contentDirectory;
        _log = log;
    }

    /// <summary>The picture's texture; false when it cannot be loaded.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out texture))
        {
            texture = Load(name);
            _textures.Add(name, texture);
        }

        return texture.Id != 0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private Texture2D Load(string name)
    {
        // Pictures come from the content folder only, whatever a name set at run time says.
        if (ContentPath.Resolve(_contentDirectory, name) is not { } path)
        {
            _log.Warning($"The picture '{name}' is not a file inside {_contentDirectory}; a plain panel is drawn instead.");
            return default;
        }

        if (!File.Exists(path) && File.Exists(path + ".png")) path += ".png";
        if (!File.Exists(path))
        {
            _log.Warning($"The picture '{name}' was not found under {_contentDirectory}; a plain panel is drawn instead.");
            return default;
        }

        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            _log.Warning($"The picture '{path}' could not be read (a damaged or unknown image file); a plain panel is drawn instead.");
            return default;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
