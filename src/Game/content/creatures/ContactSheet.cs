/*
 * Collects cells and headings in call order and does nothing with them until Save, which works in
 * two passes: it places every item to learn the height, then creates the bitmap, draws and writes
 * the PNG. The drawing callbacks run only in that second pass, so whatever they capture must stay
 * usable until Save returns.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// A PNG grid for reviewing generated content: cells drawn by callbacks, each with a caption, and optional
/// section headings that start a new row.
/// </summary>
public sealed class ContactSheet
{
    /// <summary>
    /// Each item is either a heading with no Draw or a cell with a null Heading; Save tells them
    /// apart by Heading alone.
    /// </summary>
    private readonly List<(string? Heading, Action<SKCanvas, SKRect>? Draw, string Label)> items = new();

    /// <summary>
    /// Columns must be at least 1, because Save ends a row when its counter equals this number.
    /// </summary>
    public ContactSheet(string title, int cellWidth, int cellHeight, int columns)
    {
        Title = title;
        CellWidth = cellWidth;
        CellHeight = cellHeight;
        Columns = columns;
    }

    public string Title { get; }

    public int CellWidth { get; }

    public int CellHeight { get; }

    public int Columns { get; }

    public SKColor Background { get; set; } = new(28, 30, 40);

    public void Add(string label, Action<SKCanvas, SKRect> draw) => items.Add((null, draw, label));

    /// <summary>Starts a new row with a heading.</summary>
    public void Section(string heading) => items.Add((heading, null, ""));

    /// <summary>Font for captions: one that has Hangul if the system has any.</summary>
    public static SKTypeface CaptionFace()
    {
        foreach (var family in new[] { "NanumSquareRound", "Noto Sans CJK KR", "NanumGothic", "Malgun Gothic", "Apple SD Gothic Neo" })
        {
            // A family name can resolve to a substitute typeface, so the glyph test decides, not
            // the name.
            var face = SKTypeface.FromFamilyName(family, SKFontStyle.Bold);
            if (face is not null && face.ContainsGlyph('한'))
            {
                return face;
            }
            face?.Dispose();
        }
        return SKFontManager.Default.MatchCharacter(null, SKFontStyle.Bold, new[] { "ko" }, '한') ?? SKTypeface.Default;
    }

    public void Save(string path)
    {
        const int caption = 22;
        const int headingH = 30;
        const int margin = 10;
        // lay out first to know the height
        var places = new List<(int Index, float X, float Y)>();
        var headings = new List<(string Text, float Y)>();
        // Leaves the top 48 pixels to the title, whose baseline is at 32.
        float y = 48;
        var col = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Heading is not null)
            {
                // Closes a part-filled row. After a full one col is already 0, and moving down
                // again would leave a blank row.
                if (col != 0)
                {
                    y += CellHeight + caption + margin;
                    col = 0;
                }
                headings.Add((it.Heading, y));
                y += headingH;
                continue;
            }
            // With 230-pixel cells the columns start at x = 10, 250, 490 and 730, and four of them
            // make a sheet 970 wide.
            places.Add((i, margin + col * (CellWidth + margin), y));
            if (++col == Columns)
            {
                col = 0;
                y += CellHeight + caption + margin;
            }
        }
        if (col != 0)
        {
            y += CellHeight + caption + margin;
        }
        var width = margin + Columns * (CellWidth + margin);
        var height = (int)y + margin;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Background);
        using var face = CaptionFace();
        using var titleFont = new SKFont(face, 26);
        using var font = new SKFont(face, 15);
        using var headFont = new SKFont(face, 19);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(235, 235, 245) };
        using var dim = new SKPaint { IsAntialias = true, Color = new SKColor(170, 175, 195) };
        canvas.DrawText(Title, margin, 32, SKTextAlign.Left, titleFont, text);
        foreach (var (t, hy) in headings)
        {
            canvas.DrawText(t, margin, hy + 21, SKTextAlign.Left, headFont, text);
        }
        foreach (var (index, x, cy) in places)
        {
            var rect = new SKRect(x, cy, x + CellWidth, cy + CellHeight);
            canvas.Save();
            // Keeps a callback's drawing inside its cell. The caption lies below the cell, so it
            // has to wait for Restore.
            canvas.ClipRect(rect);
            items[index].Draw!(canvas, rect);
            canvas.Restore();
            canvas.DrawText(items[index].Label, x + CellWidth / 2f, cy + CellHeight + 16, SKTextAlign.Center, font, dim);
        }
        canvas.Flush();
        // GetFullPath gives a bare file name a directory part, without which CreateDirectory would
        // get an empty string and throw.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after drawing and encoding, so a callback that throws leaves an earlier
        // sheet untouched.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
