/*
 * Replays a draw list on a Skia canvas, command by command in list order. RenderToPng wraps Render
 * with a surface and a file; Render keeps the clip stack and passes each command to Quad or Text,
 * which fetch cached images and lay out lines. One font object serves both drawing and measuring,
 * and its size is changed on the way, so an instance must not be used from two threads at once.
 * The constructor installs its measuring function in the platform's text metrics, and Dispose
 * takes it out again.
 */
using SkiaSharp;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// Draws a frame's draw list into a PNG with SkiaSharp, without a window: quads (textured or solid), texts
/// with a Hangul-capable system font, and clip regions. For reviewing screens headless; the desktop host does
/// the real drawing. While a rasteriser exists it also answers the UI's text measurements.
/// </summary>
public sealed class DrawListRasterizer : IDisposable
{
    /// <summary>
    /// Images converted from textures, by texture id. The version tells whether the pixels have
    /// changed since the conversion. The entries belong to this object and are disposed with it.
    /// </summary>
    private readonly Dictionary<int, (int Version, SKImage Image)> images = new();
    private readonly SKTypeface typeface;
    /// <summary>
    /// Its Size is whatever the last user set, so code that measures or draws must set it first.
    /// </summary>
    private readonly SKFont font;
    /// <summary>
    /// Kept so that Dispose restores the same object that was changed here, even if the current
    /// platform is another one by then. Null when there was no platform.
    /// </summary>
    private readonly TextMetrics? measured;

    /// <summary>A rasteriser that answers the text measurements of <paramref name="platform"/> (by default the current one) while it lives.</summary>
    public DrawListRasterizer(int width = 1280, int height = 720, Platform? platform = null)
    {
        Width = width;
        Height = height;
        typeface = FindHangulTypeface();
        font = new SKFont(typeface, 24) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Platform.Current is read only after HasCurrent confirms there is one; without a platform
        // the rasteriser still draws, but answers no measurements.
        measured = (platform ?? (Platform.HasCurrent ? Platform.Current : null))?.Text;
        if (measured is not null)
        {
            // The interface then measures with the very font that draws, so its layout agrees with
            // the picture.
            measured.Measure = MeasureLine;
        }
    }

    /// <summary>
    /// A system font with Hangul: the font manager's answer when it has one, else a known font file (the
    /// self-contained Skia build on Linux has no fontconfig to ask).
    /// </summary>
    public static SKTypeface FindHangulTypeface()
    {
        var matched = SKFontManager.Default.MatchCharacter('한');
        // The answer is checked for the glyph itself, because a match by the font manager alone
        // does not prove that the face contains it.
        if (matched is not null && matched.ContainsGlyph('한'))
        {
            return matched;
        }
        string[] dirs = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "/System/Library/Fonts", "/Library/Fonts" };
        string[] preferred = { "NotoSansCJK-Regular", "NotoSansCJKkr-Regular", "NotoSansKR", "NanumGothic", "malgun", "AppleSDGothicNeo", "CJK" };
        var files = new List<string>();
        foreach (var d in dirs)
        {
            // A special folder that does not exist on this system comes back as an empty string,
            // and most of the fixed paths belong to one platform only.
            if (d.Length > 0 && Directory.Exists(d))
            {
                files.AddRange(Directory.EnumerateFiles(d, "*.*", SearchOption.AllDirectories)
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)));
            }
        }
        // Names are the outer loop, so a preferred font in any folder beats a later name in an
        // earlier folder. Sorting the paths makes the choice independent of the order in which the
        // file system lists them.
        foreach (var name in preferred)
        {
            foreach (var f in files.Where(f => Path.GetFileName(f).Contains(name, StringComparison.OrdinalIgnoreCase)).OrderBy(f => f, StringComparer.Ordinal))
            {
                // a CJK collection holds several faces: prefer the Korean one
                SKTypeface? any = null;
                // A face index past the end gives null and ends the loop, so a plain font file
                // costs two tries.
                for (var index = 0; index < 10; index++)
                {
                    var t = SKTypeface.FromFile(f, index);
                    if (t is null)
                    {
                        break;
                    }
                    if (!t.ContainsGlyph('한'))
                    {
                        t.Dispose();
                        continue;
                    }
                    // A Korean face wins at once and the one held so far is released. If the faces
                    // are JP, SC and KR, JP is held, SC is disposed, then KR replaces JP and is
                    // returned.
                    if (t.FamilyName.Contains("KR", StringComparison.Ordinal))
                    {
                        any?.Dispose();
                        return t;
                    }
                    if (any is null)
                    {
                        any = t;
                    }
                    else
                    {
                        t.Dispose();
                    }
                }
                if (any is not null)
                {
                    return any;
                }
            }
        }
        // Last resort: this face may lack Hangul, but the result is not null.
        return matched ?? SKTypeface.Default;
    }

    public int Width { get; }

    public int Height { get; }

    public string FontFamily => typeface.FamilyName;

    public float MeasureLine(string text, float size)
    {
        // The size stays set afterwards. Text sets its own size before it measures, so a
        // measurement made from the beforeText callback does not disturb the drawing.
        font.Size = size;
        return font.MeasureText(text);
    }

    /// <summary>Renders <paramref name="list"/> over <paramref name="background"/> and writes a PNG.</summary>
    public void RenderToPng(DrawList list, Color background, string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Render(surface.Canvas, list, background);
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first so that a bare file name also has a folder. An existing
        // file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    public void Render(SKCanvas canvas, DrawList list, Color background) => Render(canvas, list, background, null);

    /// <summary>
    /// Renders <paramref name="list"/>, handing each text's index and the clip rectangle then in force (in
    /// reference pixels) to <paramref name="beforeText"/> just before the text is drawn, so that what lies behind
    /// it can be read from the canvas.
    /// </summary>
    public void Render(SKCanvas canvas, DrawList list, Color background, Action<int, SKRect>? beforeText)
    {
        canvas.Clear(ToSk(background));
        // Commands are in reference pixels of 1280 x 720. A 640 x 360 image gives a factor of 0.5
        // on both axes; another aspect ratio stretches the picture. The scale stays on the canvas
        // after the return, so later DrawQuad and DrawLetters calls on it use reference pixels
        // too.
        canvas.Scale(Width / 1280f, Height / 720f);
        var clips = new Stack<SKRect>();
        // The bottom entry is the whole screen and is not popped, so Peek has an answer outside
        // every clip region as well.
        clips.Push(SKRect.Create(0, 0, 1280, 720));
        var span = list.Span;
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var cmd = ref span[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    Quad(canvas, cmd);
                    break;
                case DrawKind.Text:
                    beforeText?.Invoke(i, clips.Peek());
                    Text(canvas, cmd, cmd.Color, outline: true);
                    break;
                case DrawKind.ClipBegin:
                    // Each ClipBegin makes one Save and one Push, and each accepted ClipEnd undoes
                    // both; the stack depth therefore counts the open saves.
                    canvas.Save();
                    var clip = SKRect.Create(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y);
                    canvas.ClipRect(clip);
                    // The canvas narrows nested clips by itself; the stack copy has to be cut by
                    // hand. A clip from x = 100 to 300 inside one from 0 to 200 is stored as 100
                    // to 200.
                    clip.Intersect(clips.Peek());
                    clips.Push(clip);
                    break;
                // An end without a beginning is ignored, which keeps the bottom entry and the
                // caller's own canvas state.
                case DrawKind.ClipEnd when clips.Count > 1:
                    canvas.Restore();
                    clips.Pop();
                    break;
            }
        }
        // Regions still open at the end of the list are closed, so that their clipping does not
        // stay on the canvas.
        for (; clips.Count > 1; clips.Pop())
        {
            canvas.Restore();
        }
    }

    /// <summary>Draws one quad command as <see cref="Render"/> does.</summary>
    public void DrawQuad(SKCanvas canvas, in DrawCommand cmd) => Quad(canvas, cmd);

    /// <summary>Draws only the letters of a text command (no outline) in <paramref name="color"/>: where its glyphs fall.</summary>
    public void DrawLetters(SKCanvas canvas, in DrawCommand cmd, Color color) => Text(canvas, cmd, color, outline: false);

    private void Quad(SKCanvas canvas, in DrawCommand cmd)
    {
        canvas.Save();
        // Position is where the origin point lands, and rotation turns about that point. With size
        // 100 x 50, origin (50, 25) and position (200, 100), an unrotated quad covers x 150 to 250
        // and y 75 to 125. Swapping the steps would turn it about another point.
        canvas.Translate(cmd.Position.X, cmd.Position.Y);
        if (cmd.Rotation != 0)
        {
            canvas.RotateDegrees(cmd.Rotation);
        }
        canvas.Translate(-cmd.Origin.X, -cmd.Origin.Y);
        if (cmd.FlipX || cmd.FlipY)
        {
            // Mirroring about the quad's own centre flips the picture without moving the area it
            // covers.
            canvas.Scale(cmd.FlipX ? -1 : 1, cmd.FlipY ? -1 : 1, cmd.Size.X / 2, cmd.Size.Y / 2);
        }
        var dst = SKRect.Create(0, 0, cmd.Size.X, cmd.Size.Y);
        using var paint = new SKPaint { IsAntialias = true };
        if (cmd.Texture is null || cmd.Texture == Texture.WhitePixel)
        {
            paint.Color = ToSk(cmd.Color);
            canvas.DrawRect(dst, paint);
        }
        else
        {
            var img = ImageOf(cmd.Texture);
            var src = SKRect.Create(cmd.Source.x, cmd.Source.y, cmd.Source.width, cmd.Source.height);
            if (cmd.Color != Color.White)
            {
                // Modulate multiplies each channel, alpha included, by the tint. White would
                // change nothing, so it goes without a filter.
                paint.ColorFilter = SKColorFilter.CreateBlendMode(ToSk(cmd.Color), SKBlendMode.Modulate);
            }
            var sampling = cmd.Texture.Smooth ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None) : new SKSamplingOptions(SKFilterMode.Nearest);
            canvas.DrawImage(img, src, dst, sampling, paint);
        }
        canvas.Restore();
    }

    private void Text(SKCanvas canvas, in DrawCommand cmd, Color color, bool outline)
    {
        if (string.IsNullOrEmpty(cmd.Text))
        {
            return;
        }
        // Must come before Layout and the metrics, which both read the font's current size. The
        // lower limit of 1 covers a size of zero or less.
        font.Size = Math.Max(1, cmd.FontSize);
        // Without wrapping the width is infinite and only "\n" breaks lines. With it, a text that
        // has no "\n" and fits stays whole; others go to LineBreaks with the width of each code
        // point.
        var lines = Layout(cmd.Text, cmd.Wrap ? cmd.Size.X : float.PositiveInfinity);
        var lineHeight = font.Size * 1.25f;
        var total = lines.Count * lineHeight;
        // Text taller than its box is not cut here: centred text spills out equally above and
        // below, lower-aligned text only at the top.
        var top = cmd.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => cmd.Position.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => cmd.Position.Y + cmd.Size.Y - total,
            _ => cmd.Position.Y + (cmd.Size.Y - total) / 2,
        };
        font.GetFontMetrics(out var m);
        // Skia places text by its baseline and gives the ascent as a negative number. With a line
        // height of 25, ascent -18 and descent 5, the baseline lies (25 - 23) / 2 + 18 = 19 below
        // the top of the line.
        var ascentPad = (lineHeight - (m.Descent - m.Ascent)) / 2 - m.Ascent;
        using var fill = new SKPaint { IsAntialias = true, Color = ToSk(color) };
        // A stroke is centred on the glyph's edge, so twice the outline width leaves the wanted
        // width outside; the fill drawn later covers the inner half.
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Color = ToSk(cmd.OutlineColor),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = cmd.Outline * 2,
            StrokeJoin = SKStrokeJoin.Round,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var w = font.MeasureText(lines[i]);
            var x = cmd.Align switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => cmd.Position.X + (cmd.Size.X - w) / 2,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => cmd.Position.X + cmd.Size.X - w,
                _ => cmd.Position.X,
            };
            var y = top + i * lineHeight + ascentPad;
            if (outline && cmd.Outline > 0 && cmd.OutlineColor.a > 0)
            {
                canvas.DrawText(lines[i], x, y, SKTextAlign.Left, font, stroke);
            }
            canvas.DrawText(lines[i], x, y, SKTextAlign.Left, font, fill);
        }
    }

    // lines broken at "\n", then where the window's layout breaks them (the engine's line-break rules)
    private List<string> Layout(string text, float width)
        => float.IsInfinity(width) || (!text.Contains('\n') && font.MeasureText(text) <= width)
            ? new List<string>(text.Split('\n'))
            : LineBreaks.Wrap(text, width, cp => font.MeasureText(char.ConvertFromUtf32(cp)));

    private SKImage ImageOf(Texture t)
    {
        if (images.TryGetValue(t.Id, out var e) && e.Version == t.Version)
        {
            return e.Image;
        }
        // On a miss the entry is the default value with a null image, hence the null check; on a
        // changed version this frees the outdated image.
        e.Image?.Dispose();
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixels are copied, so later changes to the texture appear only once its version
        // differs.
        var img = SKImage.FromPixelCopy(info, t.Pixels);
        images[t.Id] = (t.Version, img);
        return img;
    }

    private static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var (_, e) in images)
        {
            e.Image.Dispose();
        }
        images.Clear();
        font.Dispose();
        // Restores the estimate only while this instance's function is still installed. If a
        // second rasteriser has taken over since, disposing the first leaves the second one's
        // measuring in place.
        if (measured is not null && measured.Measure == MeasureLine)
        {
            measured.Measure = TextMetrics.Estimate;
        }
    }
}
