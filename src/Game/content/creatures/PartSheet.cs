using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Draws all parts of one creature (or any set of shapes) into a single texture and cuts it into sprites, so one
/// template costs one bitmap and one pixel conversion.
/// </summary>
internal static class PartSheet
{
    /// <summary>Empty pixels round every cell, so that filtering never picks up a neighbour.</summary>
    public const int Pad = 5;

    /// <summary>Fewest rows of one piece of a cell; the pieces of a sheet are shared out among a few threads.</summary>
    private const int PieceRows = 48;

    /// <summary>Pieces each thread should get on average, so that the dearest one does not decide the time alone.</summary>
    private const int PiecesPerThread = 2;

    public static Dictionary<string, Sprite> Render(IReadOnlyList<PartDef> parts, float ppu, string textureName)
    {
        // a later part of the same name takes the sprite, so an earlier one is not drawn at all
        var last = new Dictionary<string, PartDef>(StringComparer.Ordinal);
        foreach (var p in parts.Where(p => p.SpriteOf is null))
        {
            last[p.Name] = p;
        }
        // soft parts (glows, shadows) go on a second sheet at a fraction of the resolution
        var sheets = parts.Where(p => p.SpriteOf is null && last[p.Name] == p).GroupBy(p => p.Resolution)
            .Select(g => Layout(g.ToList(), ppu * g.Key, g.Key == 1f ? textureName : $"{textureName}#soft"))
            .ToList();
        // the sheets of a template are painted together, when the first of them is read
        var painted = new PaintedTogether(() =>
        {
            Paint(sheets);
            return sheets.Select(s => s.Take()).ToArray();
        });
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var k = 0; k < sheets.Count; k++)
        {
            var sheet = sheets[k];
            var index = k;
            var texture = new Texture(sheet.Width, sheet.Height, () => painted.Take(index), sheet.Name);
            for (var i = 0; i < sheet.Parts.Count; i++)
            {
                var p = sheet.Parts[i];
                var c = sheet.Cells[i];
                var pivot = new Vector2((Pad - p.Bounds.Left * sheet.Ppu) / c.W, (Pad - p.Bounds.Top * sheet.Ppu) / c.H);
                sprites[p.Name] = new Sprite(texture, new RectF(c.X, c.Y, c.W, c.H), pivot, sheet.Ppu, p.Name);
            }
        }
        foreach (var p in parts)
        {
            if (p.SpriteOf is not null)
            {
                sprites[p.Name] = sprites[p.SpriteOf];
            }
        }
        return sprites;
    }

    private sealed class Sheet(List<PartDef> parts, (int X, int Y, int W, int H)[] cells, int width, int height, float ppu, string name)
    {
        public List<PartDef> Parts { get; } = parts;

        public (int X, int Y, int W, int H)[] Cells { get; } = cells;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public float Ppu { get; } = ppu;

        public string Name { get; } = name;

        /// <summary>Made when the sheet is painted.</summary>
        public byte[] Pixels { get; private set; } = Array.Empty<byte>();

        public void Allocate() => Pixels = new byte[Width * Height * 4];

        /// <summary>The painted pixels, which the sheet then no longer holds.</summary>
        public byte[] Take()
        {
            var taken = Pixels;
            Pixels = Array.Empty<byte>();
            return taken;
        }
    }

    private static Sheet Layout(List<PartDef> drawn, float ppu, string textureName)
    {
        var cells = new (int X, int Y, int W, int H)[drawn.Count];
        var sizes = drawn.Select(p => (W: (int)MathF.Ceiling(p.Bounds.Width * ppu) + 2 * Pad, H: (int)MathF.Ceiling(p.Bounds.Height * ppu) + 2 * Pad)).ToArray();
        long area = 0;
        var widest = 1;
        foreach (var s in sizes)
        {
            area += (long)s.W * s.H;
            widest = Math.Max(widest, s.W);
        }
        var sheetW = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f)));
        // shelves, tallest first, stable by index
        var order = Enumerable.Range(0, drawn.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            if (x + sizes[i].W > sheetW)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            cells[i] = (x, y, sizes[i].W, sizes[i].H);
            x += sizes[i].W;
            shelf = Math.Max(shelf, sizes[i].H);
        }
        return new Sheet(drawn, cells, sheetW, Math.Max(1, y + shelf), ppu, textureName);
    }

    /// <summary>
    /// Draws every cell of the sheets. Each part is recorded once; a dear cell is cut into pieces of rows, each
    /// piece playing the recording back inside its own rows only, and the pieces go to a few threads, dearest
    /// first; every thread has its own canvas over the sheet's buffer and never touches another piece's pixels.
    /// How a cell is cut depends on the recordings and sizes alone, so the pixels never depend on the machine or
    /// on the order the threads take the pieces.
    /// </summary>
    private static void Paint(List<Sheet> sheets)
    {
        foreach (var sheet in sheets)
        {
            sheet.Allocate();
        }
        // each part is recorded once (the C# drawing code, its paths and shaders), then every piece plays the
        // recording back inside its own rows
        var cells = sheets.SelectMany((sheet, s) => Enumerable.Range(0, sheet.Cells.Length).Select(i => (Sheet: s, Cell: i))).ToList();
        var pictures = new SKPicture[cells.Count];
        var nextCell = -1;
        try
        {
            Run(Math.Min(Threads, cells.Count), _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref nextCell)) < cells.Count)
                {
                    var sheet = sheets[cells[i].Sheet];
                    var p = sheet.Parts[cells[i].Cell];
                    var c = sheet.Cells[cells[i].Cell];
                    using var recorder = new SKPictureRecorder();
                    var canvas = recorder.BeginRecording(new SKRect(c.X, c.Y, c.X + c.W, c.Y + c.H), true);
                    using var ink = new Ink(sheet.Ppu) { Canvas = canvas };
                    canvas.ClipRect(new SKRect(c.X, c.Y, c.X + c.W, c.Y + c.H));
                    // pixel of the pivot inside the cell, then units with y up
                    canvas.Translate(c.X + Pad - p.Bounds.Left * sheet.Ppu, c.Y + Pad + p.Bounds.Bottom * sheet.Ppu);
                    canvas.Scale(sheet.Ppu, -sheet.Ppu);
                    p.Draw(ink);
                    pictures[i] = recorder.EndRecording();
                }
            });
            // a rough price of a cell: its drawing calls times its rows; only cells dear enough to hold the other
            // threads up are cut, since every cut repeats some of the work
            var prices = cells.Select((cell, i) => (long)Math.Max(1, pictures[i].ApproximateOperationCount) * sheets[cell.Sheet].Cells[cell.Cell].H).ToArray();
            var share = Math.Max(1, prices.Sum() / (Threads * PiecesPerThread));
            var pieces = new List<(int Cell, int Y0, int Y1, long Cost)>();
            for (var i = 0; i < cells.Count; i++)
            {
                var c = sheets[cells[i].Sheet].Cells[cells[i].Cell];
                var n = (int)Math.Clamp((prices[i] + share - 1) / share, 1, Math.Clamp(c.H / PieceRows, 1, MaxPieces));
                var ops = pictures[i].ApproximateOperationCount;
                for (var k = 0; k < n; k++)
                {
                    var y0 = c.Y + c.H * k / n;
                    var y1 = c.Y + c.H * (k + 1) / n;
                    pieces.Add((i, y0, y1, (long)ops * (y1 - y0)));
                }
            }
            // dearest first (drawing calls times rows), so that no thread is left with a big piece at the end
            pieces = pieces.OrderByDescending(p => p.Cost).ToList();
            PlayBack(sheets, cells, pictures, pieces);
        }
        finally
        {
            foreach (var picture in pictures)
            {
                picture?.Dispose();
            }
        }
        foreach (var sheet in sheets)
        {
            // a pure per-pixel step: any split gives the same pixels
            var bands = Math.Clamp(sheet.Height / 128, 1, Threads);
            var stride = sheet.Width * 4;
            Run(bands, i =>
            {
                var y0 = sheet.Height * i / bands;
                var y1 = sheet.Height * (i + 1) / bands;
                Unpremultiply(sheet.Pixels.AsSpan(y0 * stride, (y1 - y0) * stride));
            });
        }
    }

    private static void PlayBack(List<Sheet> sheets, List<(int Sheet, int Cell)> cells, SKPicture[] pictures, List<(int Cell, int Y0, int Y1, long Cost)> pieces)
    {
        var pins = sheets.Select(s => GCHandle.Alloc(s.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var next = -1;
            Run(Math.Min(Threads, pieces.Count), _ =>
            {
                var open = new (SKBitmap Bitmap, SKCanvas Canvas)?[sheets.Count];
                try
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < pieces.Count)
                    {
                        var (cell, y0, y1, _) = pieces[i];
                        var s = cells[cell].Sheet;
                        var sheet = sheets[s];
                        if (open[s] is null)
                        {
                            var bitmap = new SKBitmap();
                            bitmap.InstallPixels(new SKImageInfo(sheet.Width, sheet.Height, SKColorType.Rgba8888, SKAlphaType.Premul), pins[s].AddrOfPinnedObject(), sheet.Width * 4);
                            open[s] = (bitmap, new SKCanvas(bitmap));
                        }
                        var canvas = open[s]!.Value.Canvas;
                        var c = sheet.Cells[cells[cell].Cell];
                        var saved = canvas.Save();
                        canvas.ClipRect(new SKRect(c.X, y0, c.X + c.W, y1));
                        canvas.DrawPicture(pictures[cell]);
                        canvas.RestoreToCount(saved);
                    }
                }
                finally
                {
                    foreach (var o in open)
                    {
                        if (o is var (bitmap, canvas))
                        {
                            canvas.Flush();
                            canvas.Dispose();
                            bitmap.Dispose();
                        }
                    }
                }
            });
        }
        finally
        {
            foreach (var pin in pins)
            {
                pin.Free();
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> for 0..count-1, on this thread alone when there is one.</summary>
    private static void Run(int count, Action<int> work)
    {
        if (count <= 1)
        {
            work(0);
            return;
        }
        try
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count }, work);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    /// <summary>Threads that draw one template at once (the machine runs other work too).</summary>
    public const int Threads = 6;

    /// <summary>Most pieces one cell is cut into.</summary>
    private const int MaxPieces = 6;

    /// <summary>Fewest rows a tile gets; thinner tiles spend more on repeating the drawing than they save.</summary>
    private const int MinTileSpan = 64;

    /// <summary>Most tiles one bitmap is cut into.</summary>
    private const int MaxTiles = 6;

    /// <summary>Below this many pixels one tile is quicker than several.</summary>
    private const int MinTiledPixels = 48_000;

    /// <summary>
    /// How many tiles (bands of rows: Skia walks every row of a path, so cutting rows saves work where cutting
    /// columns does not) a bitmap of this size is cut into. A function of the size alone,
    /// never of the machine, so a path gives the same pixels everywhere.
    /// </summary>
    public static int TileCount(int width, int height)
        => (long)width * height < MinTiledPixels ? 1 : Math.Clamp(height / MinTileSpan, 1, MaxTiles);

    /// <summary>One drawing into a bitmap of its own (a map layer, an icon), in pixels with y down.</summary>
    internal sealed record Drawing(int Width, int Height, string Name, Action<SKCanvas, Ink> Draw, float Ppu = 100f, int? Tiles = null);

    /// <summary>Runs a drawing into a fresh transparent bitmap and returns it as a straight-alpha texture; see <see cref="DrawAll"/>.</summary>
    public static Texture Draw(int width, int height, string name, Action<SKCanvas, Ink> draw, float ppu = 100f, int? tiles = null)
        => DrawAll(new[] { new Drawing(width, height, name, draw, ppu, tiles) })[0];

    /// <summary>
    /// Runs the drawings into fresh transparent bitmaps and returns them as straight-alpha textures. Large bitmaps
    /// are cut into bands of rows, each band replaying the whole drawing into its own pixels
    /// with a fresh ink, and the tiles of all the drawings go to a few threads, largest first; so a drawing must
    /// be repeatable: the same calls every time, no shared state changed.
    /// </summary>
    public static Texture[] DrawAll(IReadOnlyList<Drawing> drawings)
    {
        // the drawings are painted together, when the first of them is read
        var painted = new PaintedTogether(() => PaintAll(drawings));
        return drawings.Select((d, k) => new Texture(d.Width, d.Height, () => painted.Take(k), d.Name)).ToArray();
    }

    private static byte[][] PaintAll(IReadOnlyList<Drawing> drawings)
    {
        // Skia draws straight into the texture's own (zeroed, so transparent) buffer; only the edge pixels
        // need turning from premultiplied into straight alpha afterwards
        var pixels = drawings.Select(d => new byte[d.Width * d.Height * 4]).ToArray();
        var tiles = new List<(int Drawing, int X0, int Y0, int X1, int Y1)>();
        for (var k = 0; k < drawings.Count; k++)
        {
            var (w, h) = (drawings[k].Width, drawings[k].Height);
            var n = drawings[k].Tiles ?? TileCount(w, h);
            for (var i = 0; i < n; i++)
            {
                tiles.Add((k, 0, h * i / n, w, h * (i + 1) / n));
            }
        }
        tiles = tiles.OrderByDescending(t => (long)(t.X1 - t.X0) * (t.Y1 - t.Y0)).ToList();
        // each drawing cut into tiles is recorded once, then every tile plays the recording back into its own
        // rows; a drawing of one tile is simply drawn
        var pictures = new SKPicture?[drawings.Count];
        var pins = pixels.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            var nextDrawing = -1;
            Run(Math.Min(Threads, drawings.Count), _ =>
            {
                int k;
                while ((k = Interlocked.Increment(ref nextDrawing)) < drawings.Count)
                {
                    var d = drawings[k];
                    if (tiles.Count(t => t.Drawing == k) == 1)
                    {
                        continue;
                    }
                    using var recorder = new SKPictureRecorder();
                    var canvas = recorder.BeginRecording(new SKRect(0, 0, d.Width, d.Height), true);
                    using var ink = new Ink(d.Ppu) { Canvas = canvas };
                    d.Draw(canvas, ink);
                    pictures[k] = recorder.EndRecording();
                }
            });
            var next = -1;
            Run(Math.Min(Threads, tiles.Count), _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < tiles.Count)
                {
                    var t = tiles[i];
                    DrawTile(drawings[t.Drawing], pictures[t.Drawing], pixels[t.Drawing], pins[t.Drawing].AddrOfPinnedObject(), t.X0, t.Y0, t.X1, t.Y1);
                }
            });
        }
        finally
        {
            foreach (var pin in pins)
            {
                pin.Free();
            }
            foreach (var picture in pictures)
            {
                picture?.Dispose();
            }
        }
        return pixels;
    }

    private static void DrawTile(Drawing d, SKPicture? picture, byte[] pixels, IntPtr start, int x0, int y0, int x1, int y1)
    {
        var stride = d.Width * 4;
        using (var bitmap = new SKBitmap())
        {
            bitmap.InstallPixels(new SKImageInfo(x1 - x0, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Premul), start + y0 * stride + x0 * 4, stride);
            using var canvas = new SKCanvas(bitmap);
            canvas.Translate(-x0, -y0);
            if (picture is not null)
            {
                canvas.DrawPicture(picture);
            }
            else
            {
                using var ink = new Ink(d.Ppu) { Canvas = canvas };
                d.Draw(canvas, ink);
            }
            canvas.Flush();
        }
        if (x0 == 0 && x1 == d.Width)
        {
            Unpremultiply(pixels.AsSpan(y0 * stride, (y1 - y0) * stride));
            return;
        }
        for (var y = y0; y < y1; y++)
        {
            Unpremultiply(pixels.AsSpan(y * stride + x0 * 4, (x1 - x0) * 4));
        }
    }

    private static readonly int[] Reciprocal = BuildReciprocal();

    private static int[] BuildReciprocal()
    {
        var r = new int[256];
        for (var a = 1; a < 256; a++)
        {
            r[a] = (255 * 65536 + a / 2) / a;
        }
        return r;
    }

    /// <summary>Premultiplied RGBA to straight alpha, in place; opaque and empty pixels are left as they are.</summary>
    public static void Unpremultiply(byte[] px) => Unpremultiply(px.AsSpan());

    /// <inheritdoc cref="Unpremultiply(byte[])"/>
    public static void Unpremultiply(Span<byte> px)
    {
        var words = MemoryMarshal.Cast<byte, uint>(px);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // most pixels are empty or opaque: skip them eight at a time (alpha + 1 has no bit above the lowest
            // left in 0xFE exactly for alpha 0 and 255)
            var blocks = MemoryMarshal.Cast<uint, Vector256<uint>>(words);
            var one = Vector256.Create(1u);
            var mask = Vector256.Create(0xFEu);
            for (var j = 0; j < blocks.Length; j++)
            {
                if ((((blocks[j] >> 24) + one) & mask) == Vector256<uint>.Zero)
                {
                    continue;
                }
                for (var k = j * 8; k < j * 8 + 8; k++)
                {
                    words[k] = Straight(words[k]);
                }
            }
            i = blocks.Length * 8;
        }
        for (; i < words.Length; i++)
        {
            words[i] = Straight(words[i]);
        }
    }

    private static uint Straight(uint w)
    {
        var a = w >> 24;
        if (a == 0 || a == 255)
        {
            return w;
        }
        var k = (uint)Reciprocal[a];
        var r = Math.Min(255u, ((w & 0xFF) * k + 32768) >> 16);
        var g = Math.Min(255u, (((w >> 8) & 0xFF) * k + 32768) >> 16);
        var b = Math.Min(255u, (((w >> 16) & 0xFF) * k + 32768) >> 16);
        return (a << 24) | (b << 16) | (g << 8) | r;
    }
}

/// <summary>
/// Pictures painted together (a template's sheets, a set of drawings) when the first of them is read: each takes
/// its own pixels once, and when all have, the group holds none, so a texture that lets its pixels go frees them.
/// A picture that asks again (its pixels were let go) has the whole group painted anew, the same.
/// </summary>
internal sealed class PaintedTogether(Func<byte[][]> paint)
{
    private readonly object gate = new();
    private byte[]?[]? ready;

    public byte[] Take(int index)
    {
        lock (gate)
        {
            ready ??= paint();
            if (ready[index] is null)
            {
                ready = paint();
            }
            var pixels = ready[index]!;
            ready[index] = null;
            if (Array.TrueForAll(ready, r => r is null))
            {
                ready = null;
            }
            return pixels;
        }
    }
}
