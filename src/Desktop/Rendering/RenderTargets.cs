using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>The off-screen camera textures by id, made on first use and remade when a camera asks for another size.</summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<int, RenderTexture2D> _targets = new(8);

    /// <summary>The texture of <paramref name="id"/> at the given size.</summary>
    public RenderTexture2D Get(int id, int width, int height)
    {
        if (_targets.TryGetValue(id, out var target))
        {
            if (target.Texture.Width == width && target.Texture.Height == height) return target;
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[id] = target;
        return target;
    }

    /// <summary>The texture of <paramref name="id"/> if a camera has drawn into it.</summary>
    public bool TryGet(int id, out RenderTexture2D target) => _targets.TryGetValue(id, out target);

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
