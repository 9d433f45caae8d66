/*
 * Replays a dumped frame in a Raylib window and times each stage of getting there. Main reads all
 * dump files into memory, opens the window, loads the fonts and textures, and then has Draw
 * interpret the same command lines on every frame. The window has to come before fonts and
 * textures, because both are uploaded to its graphics context, and they are unloaded before it
 * closes. Each stage appends its begin and end ticks to Phases, which is printed once after the
 * first frame if a report was asked for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Vexaldin.StartupReference;

/// <summary>
/// The yardstick of the start-up benchmark: a plain Raylib-cs program that opens the game's window and draws the
/// game's first frame from files (the benchmarks' frame dump: raw RGBA textures, the draw commands, the font
/// files), with Raylib's own font loading. It does what any program must to show that frame, and nothing else.
/// Usage: startup-reference DIR [--startup-report] [--frames N] [--fps N]. With --startup-report it prints, after the
/// first frame, the same "startup-ticks" line as the game: each phase's begin and end on the monotonic clock; --fps
/// holds it to that frame rate (default: as fast as it can), as the game's window is.
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// Ticks of Stopwatch. The first entry begins at 0, the clock's own origin, and ends when this
    /// field is initialised, so a reader of the report must supply the real process start.
    /// </summary>
    private static readonly List<(string Name, long Begin, long End)> Phases = new() { ("runtime", 0, Stopwatch.GetTimestamp()) };

    /// <summary>
    /// Returns 2 for a missing or unusable folder, 1 when no window could be opened and 0
    /// otherwise.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 1 || !File.Exists(Path.Combine(args[0], "frame.txt")))
        {
            Console.Error.WriteLine("usage: startup-reference DIR [--startup-report] [--frames N] [--fps N] (DIR from the benchmarks' --dump-frame)");
            return 2;
        }
        var dir = args[0];
        var report = args.Contains("--startup-report");
        // The sequence is lazy, so only the word right after the switch is parsed and later
        // arguments are never read as numbers. A missing switch or value gives 3 frames.
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(3);
        var fps = args.SkipWhile(a => a != "--fps").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(0);

        var begin = Stopwatch.GetTimestamp();
        // Keyed by the texture id that the quad commands refer to. Pixels are read here and
        // uploaded later, so that disk time counts as content and not as drawing.
        var pixels = new Dictionary<int, (int W, int H, bool Smooth, byte[] Pixels)>();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "textures.txt")))
        {
            var f = line.Split(' ');
            var id = Int(f[0]);
            pixels[id] = (Int(f[1]), Int(f[2]), f[3] == "1", File.ReadAllBytes(Path.Combine(dir, $"tex{id}.rgba")));
        }
        var commands = File.ReadAllLines(Path.Combine(dir, "frame.txt"));
        // Each line is a font path, optionally followed by a tab and a role.
        var fontFiles = File.ReadAllLines(Path.Combine(dir, "fonts.txt")).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToArray();
        Phases.Add(("content", begin, Stopwatch.GetTimestamp()));

        begin = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Vexaldin");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("startup-reference: no window (no display?)");
            return 1;
        }
        // Zero, the default, means no frame limit in Raylib.
        Raylib.SetTargetFPS(fps);
        Phases.Add(("window", begin, Stopwatch.GetTimestamp()));

        begin = Stopwatch.GetTimestamp();
        // Collects the distinct characters of all text commands, so that the fonts rasterise only
        // the glyphs this frame needs. The text is unescaped exactly as in DrawText, or the two
        // would disagree on the characters.
        var codepoints = new SortedSet<int>();
        foreach (var c in commands.Where(c => c.StartsWith("text ", StringComparison.Ordinal)))
        {
            foreach (var rune in Unescape(c.Split(' ', 17)[16]).EnumerateRunes())
            {
                codepoints.Add(rune.Value);
            }
        }
        var cps = codepoints.ToArray();
        var fonts = new List<(Font Font, string Role)>();
        foreach (var f in fontFiles)
        {
            // Every font is rasterised once at 64 pixels and scaled to each text's size when
            // drawn, which is why bilinear filtering is set below. A font without a role counts as
            // latin.
            fonts.Add((Raylib.LoadFontEx(f[0], 64, cps, cps.Length), f.Length > 1 ? f[1] : "latin"));
        }
        foreach (var (font, _) in fonts)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        Phases.Add(("fonts", begin, Stopwatch.GetTimestamp()));

        begin = Stopwatch.GetTimestamp();
        var textures = new Dictionary<int, Texture2D>();
        foreach (var (id, t) in pixels)
        {
            // The array only needs to stay pinned during the upload. The image is not unloaded
            // through Raylib, because its data is managed memory that Raylib did not allocate.
            fixed (byte* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.W, Height = t.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[id] = Raylib.LoadTextureFromImage(image);
            }
            // A texture of a single pixel has nothing to blend and gets point filtering whatever
            // its flag says.
            Raylib.SetTextureFilter(textures[id], t.Smooth && t.W * t.H > 1 ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Draw(commands, textures, fonts);
            Raylib.EndDrawing();
            // This phase began before the textures were uploaded, so it covers the upload, the
            // drawing and the first buffer swap.
            if (frame == 0)
            {
                Phases.Add(("first draw", begin, Stopwatch.GetTimestamp()));
                if (report)
                {
                    // Spaces separate the entries, so the one inside a name becomes an underscore:
                    // first_draw=begin,end.
                    Console.Out.WriteLine("startup-ticks " + string.Join(' ', Phases.Select(p => $"{p.Name.Replace(' ', '_')}={p.Begin},{p.End}")));
                    Console.Out.Flush();
                }
            }
        }
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        foreach (var (font, _) in fonts)
        {
            Raylib.UnloadFont(font);
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(string[] commands, Dictionary<int, Texture2D> textures, List<(Font Font, string Role)> fonts)
    {
        // Clips still open, innermost on top. Raylib keeps just one scissor rectangle, so the
        // nesting has to be tracked here.
        var clips = new Stack<Rectangle>();
        foreach (var line in commands)
        {
            // The text is the 17th field and may contain spaces, so splitting stops there and
            // leaves it whole in f[16].
            var f = line.StartsWith("text ", StringComparison.Ordinal) ? line.Split(' ', 17) : line.Split(' ');
            switch (f[0])
            {
                case "background":
                    Raylib.ClearBackground(new Color(Byte(f[1]), Byte(f[2]), Byte(f[3]), Byte(f[4])));
                    break;
                case "quad":
                    var tex = textures[Int(f[1])];
                    var src = new Rectangle(Num(f[2]), Num(f[3]), Num(f[4]), Num(f[5]));
                    // A negative source width or height makes DrawTexturePro mirror the image on
                    // that axis.
                    if (f[17] == "1")
                    {
                        src.Width = -src.Width;
                    }
                    if (f[18] == "1")
                    {
                        src.Height = -src.Height;
                    }
                    // Fields 6 to 9 are the destination, 10 and 11 the origin of rotation, 12 the
                    // angle in degrees and 13 to 16 the tint.
                    var dest = new Rectangle(Num(f[6]), Num(f[7]), Num(f[8]), Num(f[9]));
                    Raylib.DrawTexturePro(tex, src, dest, new Vector2(Num(f[10]), Num(f[11])), Num(f[12]), Colour(f, 13));
                    break;
                case "text":
                    DrawText(f, fonts);
                    break;
                case "clip":
                    var r = new Rectangle(Num(f[1]), Num(f[2]), Num(f[3]), Num(f[4]));
                    clips.Push(r);
                    // Replaces the previous scissor rectangle without intersecting it, so an inner
                    // clip applies alone. Coordinates are truncated to whole pixels.
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                    break;
                case "endclip":
                    // After clip A, clip B, endclip, A is on top again and is put back in force;
                    // the scissor is switched off only when the stack is empty.
                    clips.TryPop(out _);
                    if (clips.TryPeek(out var outer))
                    {
                        Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
                    }
                    else
                    {
                        Raylib.EndScissorMode();
                    }
                    break;
            }
        }
        // A clip left open would otherwise carry over into the next frame.
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
        }
    }

    // text x y w h size align r g b a outline r g b a TEXT: placed in its box by the nine alignments, outlined as the game does
    private static void DrawText(string[] f, List<(Font Font, string Role)> fonts)
    {
        var text = Unescape(f[16]);
        if (text.Length == 0 || fonts.Count == 0)
        {
            return;
        }
        var font = FontFor(text, fonts);
        var size = Num(f[5]);
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        var align = Int(f[6]);
        var box = new Rectangle(Num(f[1]), Num(f[2]), Num(f[3]), Num(f[4]));
        // The column is align % 3 and the row align / 3, each moving the text by half the free
        // space per step. Align 5 is column 2, row 1: in a box 200 wide, a text 80 wide starts 120
        // from the left, flush right, and is centred vertically. Text wider than the box gives a
        // negative offset and spills over.
        var at = new Vector2(
            box.X + (align % 3) * (box.Width - measured.X) / 2f,
            box.Y + (align / 3) * (box.Height - measured.Y) / 2f);
        var outline = Num(f[11]);
        if (outline > 0)
        {
            var oc = Colour(f, 12);
            // About one over the square root of two, which puts the diagonal copies at the same
            // distance as the straight ones: an outline of 2 gives 1.4142 on each axis.
            var d = outline * 0.7071f;
            foreach (var off in new Vector2[] { new(-outline, 0), new(outline, 0), new(0, -outline), new(0, outline), new(-d, -d), new(d, -d), new(-d, d), new(d, d) })
            {
                Raylib.DrawTextEx(font, text, at + off, size, 0, oc);
            }
        }
        // Drawn last, so that it covers the middle of the eight outline copies.
        Raylib.DrawTextEx(font, text, at, size, 0, Colour(f, 7));
    }

    // Hangul from the Korean face, kana and kanji from the Japanese one, the rest from the Latin one
    private static Font FontFor(string text, List<(Font Font, string Role)> fonts)
    {
        // One font serves the whole string. Hangul decides at once, while kana or kanji let the
        // scan go on, since a later Hangul character still overrides them.
        var role = "latin";
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF)
            {
                role = "ko";
                break;
            }
            if (r.Value is >= 0x3040 and <= 0x30FF or >= 0x4E00 and <= 0x9FFF)
            {
                role = "ja";
            }
        }
        foreach (var (font, fontRole) in fonts)
        {
            if (fontRole == role)
            {
                return font;
            }
        }
        // No font has the wanted role, so the first one is used; the caller has already ruled out
        // an empty list.
        return fonts[0].Font;
    }

    private static string Unescape(string s)
    {
        var b = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                // The index moves on before the comparison, so the second s[i] is the escaped
                // character: \n becomes a line break and a doubled backslash a single one. A lone
                // backslash at the end is kept as it is.
                b.Append(s[++i] == 'n' ? '\n' : s[i]);
            }
            else
            {
                b.Append(s[i]);
            }
        }
        return b.ToString();
    }

    private static Color Colour(string[] f, int at) => new(Byte(f[at]), Byte(f[at + 1]), Byte(f[at + 2]), Byte(f[at + 3]));

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static byte Byte(string s) => byte.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the point as decimal separator whatever the machine's locale.
    /// </summary>
    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
