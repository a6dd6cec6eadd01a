/*
 * Keeps one texture on the graphics card for each Sprite object, matched by reference rather than
 * by content. Get uploads a sprite at first sight, rewrites its pixels when the version differs,
 * and stamps the entry with the current frame. BeginFrame sets that frame number, so it should run
 * before the frame's Get calls, and it periodically unloads entries whose stamp is too old.
 */
using MergeSquad.Engine.UI;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Drawing.Ui;

/// <summary>Sprites on the graphics card: uploaded once per sprite version, released when no longer drawn.</summary>
public sealed class SpriteTextures : IDisposable
{
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    private long _frame;

    public int UploadCount { get; private set; }

    public void BeginFrame(long frame)
    {
        _frame = frame;
        // Sweeps run only on multiples of 60, so eviction can lag the limit: a sprite last used at
        // frame 10 survives frame 300 (age 290) and goes at 360 (age 350).
        if (frame % 60 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (KeyValuePair<Sprite, Entry> pair in _textures)
        {
            if (_frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Sprite s in _stale)
        {
            Raylib.UnloadTexture(_textures[s].Texture);
            _textures.Remove(s);
        }
    }

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out Entry? entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != sprite.Version)
            {
                // Same size always: a sprite's pixels change, its dimensions do not.
                fixed (byte* p = sprite.Rgba)
                {
                    // Overwrites the existing texture in place, so copies of the handle returned
                    // earlier stay valid.
                    Raylib.UpdateTexture(entry.Texture, p);
                }

                entry.Version = sprite.Version;
                UploadCount++;
            }

            return entry.Texture;
        }

        Texture2D texture;
        fixed (byte* p = sprite.Rgba)
        {
            // The image only borrows the pinned managed pixels, so the upload must finish inside
            // this block and the image must not be passed to UnloadImage.
            var image = new RlImage
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(sprite, new Entry { Texture = texture, Version = sprite.Version, LastUsed = _frame });
        UploadCount++;
        return texture;
    }

    public void Dispose()
    {
        foreach (Entry e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        // Emptying the cache keeps a second Dispose from unloading the same textures again.
        _textures.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public long Version;
        public long LastUsed;
    }
}
