using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Vexaldin.Engine.Graphics.Texture;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use and again when the texture's version changes;
/// a texture not drawn for a while is unloaded. Once uploaded, a picture that can be painted again lets its
/// pixels go: they live on the GPU, and are painted anew only if the texture must be uploaded again; once
/// unloaded, it lets its alpha map go as well.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const long IdleFrames = 600;

    // entries are structs kept in the map itself, so a texture seen for the first time allocates nothing more
    private readonly Dictionary<EngineTexture, Entry> entries = new(256, ReferenceEqualityComparer.Instance);
    // as many as the map starts with: the first sweeps that unload something do not grow it inside a frame
    private readonly List<EngineTexture> stale = new(256);

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// The first call into a native function binds it, which allocates; the first sweep that unloads would do that
    /// inside a frame, so it is done here (raylib leaves a texture of id 0 alone).
    /// </summary>
    public TextureCache() => Raylib.UnloadTexture(default);

    public int Count => entries.Count;

    public long UploadCount { get; private set; }

    public Texture2D Get(EngineTexture texture, long frame)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, texture, out var known);
        if (!known)
        {
            try
            {
                e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            }
            catch
            {
                // a picture that failed to paint is tried again, not drawn as an empty texture
                entries.Remove(texture);
                throw;
            }
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
            {
                Rlgl.DrawRenderBatchActive(); // draws already queued keep the old pixels
                Raylib.UpdateTexture(e.Gpu, p);
            }
            e.Version = texture.Version;
            UploadCount++;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    private Texture2D Upload(EngineTexture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // one texel samples the same either way, and nearest costs the software rasteriser less
        var smooth = t.Smooth && t.Width * t.Height > 1;
        Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        UploadCount++;
        t.Uploaded = true;
        if (t.CanRelease)
        {
            t.ReleasePixels();
        }
        return gpu;
    }

    /// <summary>Unloads the textures that no frame has drawn for a while.</summary>
    public void Sweep(long frame)
    {
        stale.Clear();
        foreach (var (t, e) in entries)
        {
            if (frame - e.LastUsed > IdleFrames)
            {
                stale.Add(t);
            }
        }
        if (stale.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
            t.Uploaded = false;
            // a picture no frame draws now (an old stage's map, a closed panel) keeps nothing: shown again, it is
            // painted again, the same, with its alpha map
            t.ReleasePixels(keepAlpha: false);
        }
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var (t, e) in entries)
        {
            Raylib.UnloadTexture(e.Gpu);
            t.Uploaded = false;
        }
        entries.Clear();
    }
}
