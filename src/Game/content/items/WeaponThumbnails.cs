using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Small pictures of all 504 weapons for the screens (the skin grid, the slot rows), on six page textures of a
/// hundred each. A page is painted when a screen first asks for one of its pictures, on a background thread, so
/// opening or scrolling a screen never draws a weapon on the frame; until the page is ready <see cref="Get"/>
/// answers null and the screens show a stand-in, and <see cref="Version"/> changes when it arrives, so an open
/// screen can refresh. Once the window holds a page on the GPU the page lets its pixels go; pages no screen asked
/// for cost nothing. Painting on request starts with <see cref="PaintWhenAsked"/> (the window's warm-up); before
/// that only <see cref="BuildNow"/> paints.
/// </summary>
public static class WeaponThumbnails
{
    /// <summary>Pixels of one picture (drawn from the weapon's 256-pixel art).</summary>
    public const int Cell = 96;

    public const int PerRow = 10;

    public const int PerPage = PerRow * PerRow;

    private static readonly Lazy<(Texture[] Pages, Sprite[] Sprites)> Laid = new(Lay);
    private static readonly BackgroundPainting Painting = new();

    /// <summary>Whether every page is ready to show.</summary>
    public static bool IsReady => Laid.Value.Pages.All(p => p.IsAtHand);

    /// <summary>Changes each time pictures arrive.</summary>
    public static int Version => Painting.Version;

    /// <summary>From now on a page asked for and not at hand is painted in the background.</summary>
    public static void PaintWhenAsked() => Painting.Enable();

    /// <summary>Paints every page now that is not ready (waiting for those already being painted).</summary>
    public static void BuildNow()
    {
        var pages = Laid.Value.Pages;
        // a few threads: the game runs on beside them
        Parallel.For(0, pages.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 3) },
            page => pages[page].Paint());
        Painting.Arrived();
    }

    /// <summary>
    /// The picture of weapon <paramref name="grade"/> (1 to 504), or null while its page is not ready (asking
    /// for it starts the page's painting once <see cref="PaintWhenAsked"/> was called).
    /// </summary>
    public static Sprite? Get(int grade)
    {
        var (pages, sprites) = Laid.Value;
        if (grade < 1 || grade > sprites.Length)
        {
            return null;
        }
        var page = (grade - 1) / PerPage;
        if (pages[page].IsAtHand)
        {
            return sprites[grade - 1];
        }
        if (Painting.Enabled)
        {
            Painting.Start(pages[page]);
        }
        return null;
    }

    /// <summary>The page textures (deferred) and every weapon's sprite on them; nothing is painted here.</summary>
    private static (Texture[] Pages, Sprite[] Sprites) Lay()
    {
        var count = WeaponLook.MaxGrade;
        var pages = new Texture[(count + PerPage - 1) / PerPage];
        var sprites = new Sprite[count];
        for (var page = 0; page < pages.Length; page++)
        {
            var first = page * PerPage + 1;
            var last = Math.Min(count, first + PerPage - 1);
            var rows = (last - first) / PerRow + 1;
            var width = PerRow * Cell;
            var height = rows * Cell;
            // painted again, the same, whenever its pixels were let go and are needed once more
            var texture = new Texture(width, height, () => PaintPage(first, last, width, height), "weapon-thumbnails-" + page.ToString(CultureInfo.InvariantCulture));
            pages[page] = texture;
            for (var grade = first; grade <= last; grade++)
            {
                var i = grade - first;
                var rect = new RectF(i % PerRow * Cell, i / PerRow * Cell, Cell, Cell);
                sprites[grade - 1] = new Sprite(texture, rect, name: "WeaponThumb/" + grade.ToString(CultureInfo.InvariantCulture));
            }
        }
        return (pages, sprites);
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
