using System.Diagnostics;
using Raylib_cs;
using Vexaldin.Desktop.Rendering;
using Vexaldin.Desktop.Text;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.UI;
using Vexaldin.Game;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;

namespace Vexaldin.Desktop;

/// <summary>
/// The game in a resizable Raylib window: one engine frame per rendered frame on the wall clock, the frame drawn
/// letterboxed, input from mouse and keyboard, focus loss as the pause notification, closing as quit. Sleeps out
/// the rest of each frame at the target frame rate instead of spinning. Minimized, it plays on without drawing.
/// </summary>
public sealed class WindowHost
{
    private readonly Platform platform;
    private readonly ScriptPlayer script;
    private readonly string? fontPath;
    private readonly List<string> captures = new();
    private ContentWarmup? warmup;
    private volatile bool stopRequested;

    public WindowHost(Platform platform, InputScript script, string? fontPath)
    {
        this.platform = platform;
        this.script = new ScriptPlayer(script);
        this.fontPath = fontPath;
    }

    public void RequestStop() => stopRequested = true;

    /// <summary>At the display's own rate the swap waits for its refresh; the frame's sleep only fills what it leaves.</summary>
    private static bool SetVsync(int frameRate, int displayHz)
    {
        var vsync = frameRate == displayHz;
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        return vsync;
    }

    /// <summary>
    /// The settings screen's choice: written to the settings file at once, and applied as at start (rate and
    /// vsync) unless this run's rate is fixed.
    /// </summary>
    private void ChooseFrameRate(string choice)
    {
        if (Vexaldin.Desktop.Settings.FrameRateChoice.Parse(choice) is not { } chosen)
        {
            return;
        }
        var device = platform.Device;
        device.ChosenFrameRate = chosen;
        if (Settings is not null)
        {
            Settings.FrameRate = chosen;
            SaveSettings?.Invoke(Settings);
        }
        if (FrameRatePinned)
        {
            platform.Log.Info($"frame rate {chosen} chosen for the next start; this run keeps {platform.Loop.TargetFrameRate} a second");
            return;
        }
        var displayHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var rate = Vexaldin.Desktop.Settings.FrameRateChoice.Rate(chosen, displayHz);
        var vsync = SetVsync(rate, displayHz);
        device.SceneFrameRate = rate;
        if (GameRecords.Of(platform).NewestContext?.Main is { } main)
        {
            main.frameRate = rate;
        }
        device.SetTargetFrameRate(rate);
        platform.Log.Info($"frame rate {rate} a second ({chosen}, chosen; the display says {displayHz} Hz{(vsync ? ", vsync on" : "")})");
    }

    /// <summary>The window's place, size and full screen, restored at start and recorded at the end (null: neither).</summary>
    public Settings.DesktopSettings? Settings { get; init; }

    /// <summary>Writes the settings after the run recorded the window in them.</summary>
    public Action<Settings.DesktopSettings>? SaveSettings { get; init; }

    /// <summary>Draw every frame without the renderer's shortcuts (to compare costs).</summary>
    public bool PlainDrawing { get; init; }

    /// <summary>Draw the texts' outlines from kept copies of each glyph (see <see cref="Rendering.OutlineGlyphs"/>).</summary>
    public bool OutlineGlyphs { get; init; }

    /// <summary>Alternate frames with and without the shortcuts and log the cost of each kind.</summary>
    public bool CompareDrawing { get; init; }

    /// <summary>With a last-frame screenshot: draw that frame also without the shortcuts and log how far they differ.</summary>
    public bool CheckDrawing { get; init; }

    /// <summary>
    /// Every frame is one frame's worth of game time at the target rate, however long it took on the wall clock,
    /// so that a script's frame numbers meet the same moments of the game on any machine (as a headless run does).
    /// </summary>
    public bool FixedFrames { get; init; }

    /// <summary>
    /// With <see cref="FixedFrames"/>: each frame starts as soon as the last was drawn, so game time runs ahead of the
    /// wall clock, and the process's memory is logged every minute of game time (for long measured runs).
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>The frame rate: "display", "30" or "60" (see <see cref="Settings.FrameRateChoice"/>).</summary>
    public string FrameRate { get; init; } = "30";

    /// <summary>
    /// The rate of this run is fixed (<c>--fps</c>, a script or fixed frames): a choice on the settings screen is
    /// stored for the next start but not applied.
    /// </summary>
    public bool FrameRatePinned { get; init; }

    /// <summary>Print the start-up phases in clock ticks on stdout after the first frame (the start-up benchmark reads them).</summary>
    public bool StartupReport { get; init; }

    /// <summary>Runs until the window closes, the game quits or <paramref name="seconds"/> of game time pass.</summary>
    public void Run(double? seconds, string? lastFrameScreenshot) => Run(seconds, lastFrameScreenshot, p => GameApp.Start(p));

    /// <summary>
    /// What was started before the game was set up: the window (open or to open) and the fonts. Null: this run
    /// starts them itself.
    /// </summary>
    public WindowStart? Start { get; init; }

    /// <summary>
    /// Starts building the scene that <paramref name="startGame"/> loads, with the pictures of its first frame, on a
    /// worker: on any thread, before or while the window opens. <see cref="Run(double?, string?, Action{Platform})"/>
    /// does it when nothing did.
    /// </summary>
    public void BeginScene(Action<Platform> startGame)
    {
        if (scene is not null)
        {
            return;
        }
        // what the scene may read while it is built, known before the window opens (which confirms it later)
        var device = platform.Device;
        device.IsFullScreen = Settings?.Window?.FullScreen == true;
        device.ChosenFrameRate = Vexaldin.Desktop.Settings.FrameRateChoice.Parse(Settings?.FrameRate) ?? Vexaldin.Desktop.Settings.FrameRateChoice.Display;
        if (Settings?.Window is { } saved)
        {
            (device.ScreenWidth, device.ScreenHeight) = (Math.Max(320, saved.Width), Math.Max(180, saved.Height));
        }
        device.UrlOpener = DeviceServices.OpenWithDesktop;
        device.CanOpenPages = DeviceServices.DesktopOpenerFound();
        device.ScreenCapture = path => captures.Add(path);
        device.ScreenBlockCapture = block => blocks.Add(block);
        // the main thread touches none of it until it is done
        var start = Start;
        scene = Task.Factory.StartNew(() =>
        {
            try
            {
                startGame(platform);
                FirstPictures.Paint(platform, texts => start?.OfferFirstTexts(texts));
            }
            finally
            {
                start?.OfferFirstTexts([]);
            }
        }, TaskCreationOptions.LongRunning);
    }

    private Task? scene;

    /// <summary>Waits for the scene and the fonts started for a window that then would not open.</summary>
    public void Abandon() => Settle(scene ?? Task.CompletedTask, Start?.Fonts ?? Task.CompletedTask);

    /// <summary>Runs the window over the scene that <paramref name="startGame"/> loads.</summary>
    public void Run(double? seconds, string? lastFrameScreenshot, Action<Platform> startGame)
    {
        var start = Start;
        if (start is not { IsOpen: true } && DisplayCheck.Problem() is { } problem)
        {
            throw new WindowUnavailableException($"the window cannot be opened: {problem}");
        }
        start ??= WindowStart.Begin(fontPath);
        BeginScene(startGame);
        var scene = this.scene!;
        if (Start is null)
        {
            // the scene tells a start it was not given nothing of its first frame
            start.OfferFirstTexts([]);
        }
        var fonts = start.Fonts;
        try
        {
            start.Open();
        }
        catch (WindowUnavailableException)
        {
            Settle(scene, fonts);
            throw;
        }
        var device = platform.Device;
        platform.Log.Info(start.Renderer.Contains("llvmpipe", StringComparison.Ordinal) && start.RasterThreads is { } threads
            ? $"drawing with {start.Renderer}, {threads} rasteriser threads (set {SoftwareRasterizer.ThreadsVariable} to choose)"
            : $"drawing with {start.Renderer}");
        var displayHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var frameRate = Vexaldin.Desktop.Settings.FrameRateChoice.Rate(FrameRate, displayHz);
        var vsync = SetVsync(frameRate, displayHz);

        var placement = new WindowPlacement(Settings?.Window);
        placement.Restore();
        device.FullScreenRequested += want =>
        {
            placement.SetFullScreen(want);
            device.IsFullScreen = placement.IsFullScreen;
        };
        IDisposable? audio = null;
        WindowFont? font = null;
        FrameRenderer? renderer = null;
        try
        {
            scene.GetAwaiter().GetResult();
            // the scene was built at the phone's 30 a second; the window's rate holds from now on, reloads included
            device.SceneFrameRate = frameRate;
            if (GameRecords.Of(platform).NewestContext?.Main is { } main)
            {
                main.frameRate = frameRate;
            }
            device.SetTargetFrameRate(frameRate);
            // the battle moves in fixed steps of 1/50 s: at other frame rates it is drawn between them
            platform.Loop.SmoothMotion = !FixedFrames;
            platform.Log.Info($"frame rate {frameRate} a second ({FrameRate}; the display says {displayHz} Hz{(vsync ? ", vsync on" : "")})");
            device.FrameRateChosen += ChooseFrameRate;
            device.IsFullScreen = placement.IsFullScreen;
            device.ScreenWidth = Raylib.GetScreenWidth();
            device.ScreenHeight = Raylib.GetScreenHeight();
            var prepared = fonts.GetAwaiter().GetResult();
            font = WindowFont.Create(prepared, platform.Log, SceneCodepoints);
            platform.Text.Measure = font.Measure;
            platform.Text.LineHeight = size => font.LineHeight * size / font.BaseSize;
            renderer = new FrameRenderer(font) { Plain = PlainDrawing, UsesOutlineGlyphs = OutlineGlyphs };
            StartupTimeline.Begin("first draw");
            var input = new DesktopInput();
            var focused = true;
            var compacted = false;
            var stats = new FrameStats();
            var plainStats = new FrameStats();
            var splits = new FrameSplits();
            var runCpuStart = FrameStats.ProcessCpuMilliseconds();
            Task<IReadOnlyList<(int Size, byte[] Rgba)>>? icons = null;
            var runWall = Stopwatch.StartNew();
            while (!stopRequested && !device.QuitRequested && !Raylib.WindowShouldClose())
            {
                if (seconds is { } s && platform.Loop.FrameTime >= s - 1e-9)
                {
                    break;
                }
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    platform.Pause(!focused);
                }
                if (platform.Loop.FrameCount > 0 && (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()))
                {
                    UnseenFrame();
                    continue;
                }
                // a first start's whole atlas, once drawn in the background, takes over from the first frame's
                if (font.TakeUpWholeAtlas())
                {
                    renderer.ForgetKeptPictures();
                }
                var plainFrame = PlainDrawing || (CompareDrawing && platform.Loop.FrameCount % 2 == 0);
                renderer.Plain = plainFrame;
                var frameStats = CompareDrawing && plainFrame ? plainStats : stats;
                frameStats.BeginFrame();
                var t0 = Stopwatch.GetTimestamp();
                device.ScreenWidth = Raylib.GetScreenWidth();
                device.ScreenHeight = Raylib.GetScreenHeight();
                var box = Letterbox.Fit(device.ScreenWidth, device.ScreenHeight);
                var frame = platform.Loop.FrameCount;
                input.Poll(platform.Input, box);
                script.BeforeFrame(frame, platform);
                if (FixedFrames)
                {
                    platform.RunFrame(platform.Loop.TargetFrameSeconds);
                }
                else
                {
                    platform.RunFrame();
                }
                // templates for the pictures painted ahead are built a slice at a time, as engine work of the frame
                warmup?.Step();
                if (!compacted && warmup is { Done: true })
                {
                    // start-up's garbage (the painters' buffers) goes
                    // back to the system instead of staying in the heap for the rest of the run (and so does what
                    // the painters freed in the C heap); then again now and then, as new stages are painted and shown
                    compacted = true;
                    HeapTrim.CollectNow();
                    HeapTrim.TrimEvery(TimeSpan.FromSeconds(20), platform.Log.Info);
                }
                frameStats.BeginDrawing();
                var t1 = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                renderer.Draw(platform.Frame, platform.Collector.Background, box);
                var asked = script.AfterFrame(frame, platform);
                for (var i = 0; i < asked.Count; i++)
                {
                    captures.Add(asked[i]);
                }
                WriteCaptures();
                var t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var t3 = Stopwatch.GetTimestamp();
                if (frame == 0)
                {
                    StartupTimeline.End("first draw");
                    font.FirstFrameShown();
                    Program.ReportStart(platform.Log, StartupReport);
                    // a script without a font is told once, in the player's language, over the first frame
                    if (WindowFont.NoticeFor(font.LacksKorean, font.LacksJapanese) is { } notice
                        && GameRecords.Of(platform).NewestContext is { } game)
                    {
                        Game.Screens.ScreenTexts.Notice(game, notice);
                    }
                    // the first frame has no sound: the device opens once it is shown (or logs one line and
                    // stays silent without one), and takes up what plays from then on
                    audio = Audio.RaylibAudioOutput.TryOpen(platform);
                    // what the player will see next is painted in the background from now on
                    warmup = ContentWarmup.Start(platform);
                    // the icon is for the title bar and the task bar, not the frame: painted once the frame is up
                    icons = Task.Run(WindowIdentity.PaintIcons);
                }
                var wallMs = frameStats.EndFrame();
                splits.Add(t0, t1, t2, t3);
                if (icons is { IsCompleted: true })
                {
                    WindowIdentity.SetIcons(icons.GetAwaiter().GetResult());
                    icons = null;
                }
                var rest = platform.Loop.TargetFrameSeconds - wallMs / 1000.0;
                if (Unpaced)
                {
                    LogMemoryEachGameMinute(frame, runWall);
                }
                else if (rest > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(rest));
                }
            }
            if (unseen.Frames > 0)
            {
                platform.Log.Info(unseen.Describe());
            }
            var frames = Math.Max(1, platform.Loop.FrameCount);
            var runCpu = FrameStats.ProcessCpuMilliseconds() - runCpuStart;
            platform.Log.Info($"window run: {platform.Loop.FrameCount} frames, process cpu {runCpu / frames:0.00} ms a frame over the run (sleeps and other threads included); "
                + $"frame work on average: engine {splits.Engine:0.00} ms, drawing {splits.Drawing:0.00} ms, present {splits.Present:0.00} ms (wall); "
                + $"kept layers drawn anew {renderer.LayersRedrawn} times, shown as kept {renderer.LayersReused} times; "
                + $"kept outlines drawn anew {renderer.TextsRedrawn} times, shown as kept {renderer.TextsReused} times; "
                + $"outlines drawn from {renderer.OutlineGlyphsMade} glyphs' kept copies {renderer.OutlinesFromGlyphs} times, as copies {renderer.OutlinesAsCopies} times (their picture started over {renderer.OutlineStartsOver} times); "
                + $"quads covered {renderer.ScreensCoveredPerFrame:0.00} screens a frame (texts left out)");
            if (CompareDrawing)
            {
                platform.Log.Info($"with the shortcuts: {stats.Summarize()}");
                platform.Log.Info($"plain drawing: {plainStats.Summarize()}");
            }
            else
            {
                platform.Log.Info(stats.Summarize().ToString());
            }
            if (stats.AllocatingFrames() is { Length: > 0 } allocating)
            {
                platform.Log.Info($"the first frames that allocated: {allocating}");
            }
            if (lastFrameScreenshot is not null)
            {
                // the back buffer is gone after the swap, so the last frame's list is drawn once more
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (CheckDrawing)
                {
                    var plainPath = Path.ChangeExtension(lastFrameScreenshot, ".plain.png");
                    var plain = DrawForCapture(renderer, box, plainPath, plain: true);
                    var fast = DrawForCapture(renderer, box, lastFrameScreenshot, plain: false);
                    platform.Log.Info(DrawingCheck.Compare(plain, fast).ToString());
                }
                else
                {
                    DrawForCapture(renderer, box, lastFrameScreenshot, PlainDrawing);
                }
            }
        }
        finally
        {
            warmup?.Dispose();
            Settle(scene, fonts);
            platform.Quit();
            if (Settings is not null)
            {
                placement.Record();
                SaveSettings?.Invoke(Settings);
            }
            audio?.Dispose();
            // GPU resources go before the context does
            renderer?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private readonly UnseenFrames unseen = new();

    private void LogMemoryEachGameMinute(long frame, Stopwatch wall)
    {
        var perMinute = (long)Math.Round(60 / platform.Loop.TargetFrameSeconds);
        if (frame % perMinute != 0)
        {
            return;
        }
        using var self = Process.GetCurrentProcess();
        var stage = GameRecords.Of(platform).Progress.lateSelectNormalStageNum;
        platform.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory at game minute {frame / perMinute} (wall {wall.Elapsed.TotalMinutes:0.0} min, stage {stage}): working set {self.WorkingSet64 / (1024.0 * 1024):0.0} MiB, "
            + $"managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):0.0} MiB"));
    }

    /// <summary>
    /// A frame while the window is minimized or hidden: the game plays on (it is an idle game) but nothing is
    /// drawn, since a swap of a window nobody sees may wait until it is seen again; the window's events are read
    /// and the rest of a slow frame is slept, so the battle's fixed steps go on at their rate in few frames.
    /// </summary>
    private void UnseenFrame()
    {
        var started = Stopwatch.GetTimestamp();
        var cpu = FrameStats.ProcessCpuMilliseconds();
        var gameTime = platform.Loop.FrameTime;
        var frame = platform.Loop.FrameCount;
        script.BeforeFrame(frame, platform);
        if (FixedFrames)
        {
            platform.RunFrame(platform.Loop.TargetFrameSeconds);
        }
        else
        {
            platform.RunFrame();
        }
        warmup?.Step();
        var asked = script.AfterFrame(frame, platform);
        for (var i = 0; i < asked.Count; i++)
        {
            platform.Log.Warn($"no screenshot {asked[i]}: the window is minimized");
        }
        Raylib.PollInputEvents();
        var rest = UnseenFrames.FrameSeconds - Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (rest > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
        unseen.Add(FrameStats.ProcessCpuMilliseconds() - cpu, Stopwatch.GetElapsedTime(started).TotalMilliseconds, platform.Loop.FrameTime - gameTime);
    }

    /// <summary>Waits for the start-up workers, whatever became of them (the window failed, or the run ended).</summary>
    private static void Settle(params Task[] tasks)
    {
        try
        {
            Task.WaitAll(tasks);
        }
        catch (AggregateException)
        {
            // reported where their results were taken
        }
    }

    /// <summary>The scene's texts now, beyond the atlas's first set (the game's content and literals).</summary>
    private SortedSet<int> SceneCodepoints()
    {
        var set = new SortedSet<int>();
        if (platform.Scenes.Active is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var t in root.GetComponentsInChildren<UIText>(includeInactive: true))
                {
                    CodepointSources.AddText(set, t.text);
                }
            }
        }
        return set;
    }

    /// <summary>Draws the last frame's list again, writes it to <paramref name="path"/> and returns its RGBA bytes.</summary>
    private unsafe byte[] DrawForCapture(FrameRenderer renderer, Letterbox box, string path, bool plain)
    {
        renderer.Plain = plain;
        Raylib.BeginDrawing();
        renderer.Draw(platform.Frame, platform.Collector.Background, box);
        var image = Raylib.LoadImageFromScreen();
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        captures.Add(path);
        WriteCaptures();
        Raylib.EndDrawing();
        renderer.Plain = PlainDrawing;
        return bytes;
    }

    private readonly List<ScreenBlock> blocks = new();

    /// <summary>The blocks asked for this frame, cut from what was just drawn (the screen's own pixels).</summary>
    private void WriteBlocks()
    {
        if (blocks.Count == 0)
        {
            return;
        }
        var asked = blocks.ToArray();
        blocks.Clear();
        var screen = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var block in asked)
            {
                block.Done(WriteBlock(screen, block));
            }
        }
        finally
        {
            Raylib.UnloadImage(screen);
        }
    }

    private string? WriteBlock(Image screen, ScreenBlock block)
    {
        var full = Path.GetFullPath(block.Path);
        var x = Math.Max(0, block.X);
        var y = Math.Max(0, block.Y);
        var w = Math.Min(block.Width, screen.Width - x);
        var h = Math.Min(block.Height, screen.Height - y);
        if (w <= 0 || h <= 0)
        {
            return $"the block {block.Width}x{block.Height} lies outside the screen";
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Log.Error($"could not create the folder of {full}: {e.Message}");
            return e.Message;
        }
        var cut = Raylib.ImageFromImage(screen, new Rectangle(x, y, w, h));
        try
        {
            if (!Raylib.ExportImage(cut, full))
            {
                platform.Log.Error($"could not write the capture {full}");
                return $"cannot write {full}";
            }
        }
        finally
        {
            Raylib.UnloadImage(cut);
        }
        platform.Log.Info($"capture of {w}x{h} at ({x}, {y}) written to {full}");
        return null;
    }

    private void WriteCaptures()
    {
        WriteBlocks();
        foreach (var path in captures)
        {
            var full = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a capture asked for in the game (the icon tool's S) must not stop it
                platform.Log.Error($"could not write the screenshot {full}: {e.Message}");
                continue;
            }
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                platform.Log.Info($"screenshot written to {full}");
            }
            else
            {
                platform.Log.Error($"could not write the screenshot {full}");
            }
        }
        captures.Clear();
    }
}

/// <summary>The frames of a minimized window: how many, and the whole process's CPU over them, sleeps included.</summary>
internal sealed class UnseenFrames
{
    /// <summary>Ten frames a second: five fixed steps each, and little work between long sleeps.</summary>
    public const double FrameSeconds = 0.1;

    private double cpu;
    private double wall;
    private double played;

    public int Frames { get; private set; }

    public void Add(double cpuMilliseconds, double wallMilliseconds, double gameSeconds)
    {
        cpu += cpuMilliseconds;
        wall += wallMilliseconds;
        played += gameSeconds;
        Frames++;
    }

    public string Describe()
        => $"minimized: {Frames} frames unseen over {wall / 1000:0.0} s, {played:0.0} s of game played, nothing drawn; "
            + $"the process used {cpu / Math.Max(1, wall) * 100:0.0} % of a core";
}

/// <summary>Average wall time of a frame's parts: input and the engine frame, our drawing calls, the swap.</summary>
internal sealed class FrameSplits
{
    private long engine;
    private long drawing;
    private long present;
    private int frames;

    public void Add(long start, long engineDone, long drawn, long presented)
    {
        engine += engineDone - start;
        drawing += drawn - engineDone;
        present += presented - drawn;
        frames++;
    }

    public double Engine => Milliseconds(engine);

    public double Drawing => Milliseconds(drawing);

    public double Present => Milliseconds(present);

    private double Milliseconds(long ticks) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
}

/// <summary>
/// How far two pictures of the same frame differ: pixels with any channel off, the largest difference, and the
/// pixels off by more than <see cref="Step"/> (a rounding step on an edge is not visible; more may be).
/// </summary>
internal readonly record struct DrawingCheck(int Pixels, int Differing, int MaxDifference, int Visible)
{
    public const int Step = 2;

    public static DrawingCheck Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var n = Math.Min(a.Length, b.Length) / 4;
        var extra = a.Length == b.Length ? 0 : Math.Abs(a.Length - b.Length) / 4;
        var differing = extra;
        var visible = extra;
        var max = 0;
        for (var i = 0; i < n; i++)
        {
            var worst = 0;
            for (var c = 0; c < 4; c++)
            {
                worst = Math.Max(worst, Math.Abs(a[i * 4 + c] - b[i * 4 + c]));
            }
            differing += worst > 0 ? 1 : 0;
            visible += worst > Step ? 1 : 0;
            max = Math.Max(max, worst);
        }
        return new DrawingCheck(Math.Max(a.Length, b.Length) / 4, differing, max, visible);
    }

    public override string ToString()
        => $"drawing check: {Differing} of {Pixels} pixels differ from the plain drawing, by at most {MaxDifference}; {Visible} by more than {Step}";
}

/// <summary>No window can be opened here; the message says why and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
