/*
 * Turns a sprite texture into the id of a GPU texture, keeping one entry per sprite id. A returned
 * id stays valid until Get sees a new version of that sprite or Dispose runs.
 */
using Raylib_cs;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Raylib.Ui;

/// <summary>GPU copies of sprite textures, uploaded on first draw and again when a texture's version changes. Render thread only.</summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> _textures = new();

    public uint Get(SpriteTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version) return entry.Texture.Id;
        // A failed lookup leaves entry at its default, whose id is 0, so only an outdated upload
        // is freed: cached version 1 against version 2 unloads the old texture first.
        if (entry.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(entry.Texture);

        Texture2D uploaded;
        if (texture.Pixels is { } pixels)
        {
            // Pinned because Raylib reads the pixels through a raw pointer during the upload.
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            // Without pixels, FilePath must be set.
            uploaded = Raylib_cs.Raylib.LoadTexture(texture.FilePath!);
        }
        Raylib_cs.Raylib.SetTextureFilter(uploaded, Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(uploaded, Raylib_cs.TextureWrap.Clamp);
        _textures[texture.Id] = (uploaded, texture.Version);
        return uploaded.Id;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        // Emptied so a second Dispose unloads nothing twice.
        _textures.Clear();
    }
}
