using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Diagnostics;
using EngineTexture = Tessera.Engine.Drawing.Texture;

namespace Tessera.Desktop;

/// <summary>
/// The GPU copies of engine textures: uploaded on first draw, uploaded again when the texture's version moves,
/// freed once the texture is released. The copy is kept in the texture's <c>BackendHandle</c>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Entry> _entries = new();
    // Textures that could not be uploaded are not tried (and logged) again every frame.
    private readonly HashSet<EngineTexture> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Logger? _log;

    public TextureCache(Logger? log) => _log = log;

    public int Count => _entries.Count;

    private sealed class Entry(TextureCache owner, EngineTexture texture, Texture2D gpu)
    {
        public TextureCache Owner { get; } = owner;
        public EngineTexture Texture { get; } = texture;
        public Texture2D Gpu { get; } = gpu;
        public int Version { get; set; } = texture.version;
        public bool Filter { get; set; } = !texture.filter;
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, current with its pixels; null when released or failed.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.released || _failed.Contains(texture)) return null;
        // A handle from an earlier window (tests open several) is not ours to use.
        if (texture.BackendHandle is not Entry entry || entry.Owner != this)
        {
            var gpu = Upload(texture);
            if (gpu is null) { _failed.Add(texture); return null; }
            entry = new Entry(this, texture, gpu.Value);
            texture.BackendHandle = entry;
            _entries.Add(entry);
        }
        else if (entry.Version != texture.version)
        {
            Raylib.UpdateTexture(entry.Gpu, texture.pixels);
            entry.Version = texture.version;
        }
        if (entry.Filter != texture.filter)
        {
            Raylib.SetTextureFilter(entry.Gpu, texture.filter ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Filter = texture.filter;
        }
        return entry.Gpu;
    }

    /// <summary>Frees the GPU copies of textures released since the last call.</summary>
    public void FreeReleased()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Texture.released) continue;
            Free(_entries[i]);
            _entries.RemoveAt(i);
        }
    }

    private unsafe Texture2D? Upload(EngineTexture texture)
    {
        var handle = GCHandle.Alloc(texture.pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(gpu))
            {
                DesktopLog.Error(_log, $"Texture '{texture.name}' ({texture.width}x{texture.height}) could not be uploaded.");
                return null;
            }
            // Sprites are drawn one picture per quad: a sample at an edge must never wrap round to the far side,
            // which would draw the opposite border's colour as a seam along it.
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            handle.Free();
        }
    }

    private static void Free(Entry entry)
    {
        Raylib.UnloadTexture(entry.Gpu);
        if (entry.Texture.BackendHandle == entry) entry.Texture.BackendHandle = null;
    }

    /// <summary>Frees every GPU copy; must run before the window closes.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries) Free(entry);
        _entries.Clear();
        _failed.Clear();
    }
}
