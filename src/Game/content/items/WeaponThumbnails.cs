using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Small pictures of all 504 weapons for the screens (the skin grid, the slot rows), drawn once per process on
/// background threads into six page textures and kept: opening or scrolling a screen never draws a weapon.
/// Until they are ready <see cref="Get"/> answers null and the screens show a stand-in; <see cref="Version"/>
/// changes once when they arrive, so an open screen can refresh.
/// </summary>
public static class WeaponThumbnails
{
    /// <summary>Pixels of one picture (drawn from the weapon's 256-pixel art).</summary>
    public const int Cell = 96;

    public const int PerRow = 10;

    public const int PerPage = PerRow * PerRow;

    private static readonly object Gate = new();
    private static Sprite[]? sprites;
    private static Task? building;
    private static int version;

    /// <summary>Whether all pictures are drawn.</summary>
    public static bool IsReady => Volatile.Read(ref sprites) is not null;

    /// <summary>0 until the pictures are ready, then 1.</summary>
    public static int Version => Volatile.Read(ref version);

    /// <summary>Starts drawing the pictures in the background, once per process.</summary>
    public static void BeginBuild()
    {
        lock (Gate)
        {
            building ??= Task.Run(Build);
        }
    }

    /// <summary>Draws the pictures now if they are not ready (waiting for a build already running).</summary>
    public static void BuildNow()
    {
        BeginBuild();
        building!.GetAwaiter().GetResult();
    }

    /// <summary>The picture of weapon <paramref name="grade"/> (1 to 504), or null while they are being drawn.</summary>
    public static Sprite? Get(int grade)
    {
        var all = Volatile.Read(ref sprites);
        return all is not null && grade >= 1 && grade <= all.Length ? all[grade - 1] : null;
    }

    private static void Build()
    {
        var count = WeaponLook.MaxGrade;
        var pages = (count + PerPage - 1) / PerPage;
        var result = new Sprite[count];
        // a few threads: the game runs on beside them
        Parallel.For(0, pages, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 3) },
            page => DrawPage(page, result));
        Volatile.Write(ref sprites, result);
        Interlocked.Exchange(ref version, 1);
    }

    private static void DrawPage(int page, Sprite[] into)
    {
        var first = page * PerPage + 1;
        var last = Math.Min(WeaponLook.MaxGrade, first + PerPage - 1);
        var rows = (last - first) / PerRow + 1;
        var width = PerRow * Cell;
        var height = rows * Cell;
        // painted here, ahead; painted again, the same, only if its pixels were let go and are needed once more
        var texture = new Texture(width, height, () => PaintPage(first, last, width, height), "weapon-thumbnails-" + page.ToString(CultureInfo.InvariantCulture));
        texture.Paint();
        for (var grade = first; grade <= last; grade++)
        {
            var i = grade - first;
            var rect = new RectF(i % PerRow * Cell, i / PerRow * Cell, Cell, Cell);
            into[grade - 1] = new Sprite(texture, rect, name: "WeaponThumb/" + grade.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static byte[] PaintPage(int first, int last, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        const float k = Cell / (float)WeaponArt.Size;
        for (var grade = first; grade <= last; grade++)
        {
            var i = grade - first;
            canvas.Save();
            canvas.Translate(i % PerRow * Cell, i / PerRow * Cell);
            canvas.Scale(k, k);
            WeaponArt.Draw(canvas, WeaponLook.For(grade), WeaponTemplates.Prefix + grade.ToString(CultureInfo.InvariantCulture));
            canvas.Restore();
        }
        canvas.Flush();
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), width * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }
}
