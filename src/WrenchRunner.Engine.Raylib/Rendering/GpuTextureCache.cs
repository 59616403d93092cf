/*
 * Keeps one GPU texture per engine texture and returns it for drawing. Get creates it on first
 * use, and on a version change rewrites the pixels and sampling of the same GPU texture. Entries
 * stay until Release or Dispose, as nothing here evicts by age.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace WrenchRunner.Engine.Raylib;

/// <summary>Engine textures on the GPU, re-uploaded when their version changes. Game thread only.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so textures with equal pixels are still uploaded separately.
    /// </summary>
    private readonly Dictionary<Engine.Texture, (int Version, Texture2D Gpu)> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Engine.Texture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            // Overwrites the existing GPU texture, so handles given out earlier stay valid; the
            // pixel data must still have the size it was created with.
            UpdatePixels(e.Gpu, texture);
            ApplySampling(e.Gpu, texture);
            _entries[texture] = (texture.Version, e.Gpu);
            return e.Gpu;
        }
        var gpu = Create(texture);
        _entries[texture] = (texture.Version, gpu);
        return gpu;
    }

    /// <summary>Releases the GPU copy of a texture the caller no longer draws.</summary>
    public void Release(Engine.Texture texture)
    {
        // Does nothing for a texture that is not cached; a later Get uploads it again.
        if (_entries.Remove(texture, out var e)) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    private static unsafe Texture2D Create(Engine.Texture texture)
    {
        // The image only borrows the managed pixels, which stay pinned until the upload has copied
        // them. It must not be passed to UnloadImage, which would free memory raylib does not own.
        fixed (Color32* pixels = texture.PixelData)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            ApplySampling(gpu, texture);
            return gpu;
        }
    }

    private static void UpdatePixels(Texture2D gpu, Engine.Texture texture)
    {
        var bytes = MemoryMarshal.AsBytes(texture.PixelData);
        Raylib_cs.Raylib.UpdateTexture(gpu, bytes);
    }

    private static void ApplySampling(Texture2D gpu, Engine.Texture texture)
    {
        // Any filter other than Point becomes bilinear, and any wrap other than Repeat becomes
        // clamp.
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }
}
