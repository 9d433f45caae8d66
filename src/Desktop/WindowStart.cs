using Raylib_cs;
using Vexaldin.Desktop.Rendering;
using Vexaldin.Desktop.Text;
using Vexaldin.Engine.Device;
using Vexaldin.Game;

namespace Vexaldin.Desktop;

/// <summary>
/// What a window run starts before the game is set up: the rasteriser's threads and the window's instance name
/// (in the environment, while no other thread of ours runs), the glyph atlas's fonts on a worker, and then, on
/// the main thread, the window itself. The log, the saved game, the settings and the scene
/// are made meanwhile on another thread; <see cref="WindowHost"/> takes it all up once the window is open.
/// </summary>
public sealed class WindowStart
{
    private WindowStart(string? fontPath)
    {
        // the driver reads these from the environment, which is not safe to change once other threads run
        RasterThreads = SoftwareRasterizer.LimitThreads();
        HeapTrim.Configure();
        WindowIdentity.NameInstance();
        // Skia's font manager reads every font file under /usr/share/fonts before the process's first Skia object
        // (a face, a paint, a picture's surface) can be made: tens of milliseconds, started before anything else
        _ = Task.Factory.StartNew(() =>
        {
            StartupTimeline.Begin("font manager");
            _ = SkiaSharp.SKFontManager.Default.FontFamilyCount;
            StartupTimeline.End("font manager");
        }, TaskCreationOptions.LongRunning);
        Fonts = Task.Factory.StartNew(() => PrepareFont(fontPath), TaskCreationOptions.LongRunning);
    }

    /// <summary>The llvmpipe threads asked for, or null when the user chose them.</summary>
    public int? RasterThreads { get; }

    /// <summary>The glyph atlas with the game's codepoints and its texture's pixels, made on a worker.</summary>
    public Task<WindowFont.Prepared> Fonts { get; }

    /// <summary>The window is open (and this thread holds its GL context).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The GL renderer the open window draws with.</summary>
    public string Renderer { get; private set; } = "an unknown GL renderer";

    /// <summary>
    /// Starts the workers at once. Call it on the main thread before any other thread of the program starts, and
    /// only for a run that opens the window.
    /// </summary>
    public static WindowStart Begin(string? fontPath) => new(fontPath);

    /// <summary>
    /// Opens the window on this thread, which then runs the window's loop (macOS and Windows want that of the
    /// thread that made it). Throws <see cref="WindowUnavailableException"/> when it cannot.
    /// </summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        StartupTimeline.Begin("window");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib stops reading events, and so the whole loop, while the window is minimized unless told to run on
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        try
        {
            Raylib.InitWindow(1280, 720, WindowIdentity.Title);
        }
        finally
        {
            DisplayCheck.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened (no display? try xvfb-run -a, or --headless)");
        }
        IsOpen = true;
        Renderer = SoftwareRasterizer.RendererName() ?? Renderer;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0); // we sleep ourselves
        StartupTimeline.End("window");
    }

    private readonly TaskCompletionSource<IReadOnlyCollection<int>> firstTexts = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The codepoints of the first frame's texts, from the scene's worker (the first offer counts): a start with
    /// no atlas in the cache draws them first, for the first frame, and the rest of the atlas after it.
    /// </summary>
    public void OfferFirstTexts(IReadOnlyCollection<int> codepoints) => firstTexts.TrySetResult(codepoints);

    private WindowFont.Prepared PrepareFont(string? fontPath)
    {
        StartupTimeline.Begin("fonts");
        // what the game can show: its texts and literals, and the terms of use and the privacy policy, which it
        // shows in its own panel (gathered only when the cache has no atlas for them)
        var legal = Path.Combine(AppContext.BaseDirectory, "legal");
        var codepoints = new Lazy<SortedSet<int>>(() =>
        {
            var set = CodepointSources.Basic();
            set.UnionWith(CodepointSources.FromAssembly(typeof(GameApp).Assembly));
            set.UnionWith(CodepointSources.FromFiles(legal, "*.html"));
            return set;
        });
        var origins = CodepointOrigins.Of(new[] { typeof(GameApp).Assembly, typeof(WindowStart).Assembly }, legal, "*.html");
        StartupTimeline.Begin("font files");
        var files = FontLocator.Find(fontPath);
        StartupTimeline.End("font files");
        var prepared = WindowFont.Open(fontPath, files);
        // from the cache file of an earlier start when there is one that fits
        StartupTimeline.Begin("glyphs");
        var cached = prepared.TryCache(origins, AtlasCache.Folder(Cli.HostSystem.Current));
        if (!cached)
        {
            // while the faces open
            StartupTimeline.Begin("codepoints");
            _ = codepoints.Value;
            StartupTimeline.End("codepoints");
        }
        if (cached || prepared.Atlas.FaceCount == 0)
        {
            prepared.AddStarting(() => codepoints.Value);
            StartupTimeline.End("glyphs");
            StartupTimeline.Begin("atlas texture");
            prepared.MakeTexture();
            StartupTimeline.End("atlas texture");
        }
        else
        {
            // a first start: drawing the whole set (over a thousand glyphs, one at a time in the font library)
            // would hold the first frame back, so the frame's own glyphs come first, in an atlas of their own, and
            // the whole one is drawn once the frame is shown
            var first = new SortedSet<int>();
            CodepointSources.AddRange(first, 0x20, 0x7E);
            if (firstTexts.Task.Wait(TimeSpan.FromSeconds(2)))
            {
                first.UnionWith(firstTexts.Task.Result);
            }
            prepared.DrawFirst(first, codepoints.Value);
            StartupTimeline.End("glyphs");
            prepared.DrawWholeLater(() => codepoints.Value);
        }
        StartupTimeline.End("fonts");
        return prepared;
    }
}
