using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Vexaldin.Desktop.Cli;
using Vexaldin.Desktop.Settings;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;

namespace Vexaldin.Desktop;

public static class Program
{
    /// <summary>The exit status of a run whose window cannot be opened (no display, no X library, a refused server).</summary>
    public const int ExitNoWindow = 3;

    public static int Main(string[] args)
    {
        StartupTimeline.End("runtime");
        // before any child process can start: the password leaves the environment the children inherit
        ChildEnvironment.TakeSecrets();
        StandardStreams.FillShut();
        WindowsConsole.AttachToParent();
        try
        {
            Console.OutputEncoding = System.Text.Encoding.UTF8;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a Windows program started without a console has no code page to set
        }
        Options options;
        InputScript script;
        try
        {
            options = CommandLine.Parse(args);
            script = options.ScriptPath is null ? InputScript.Empty : LoadScript(options.ScriptPath);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"vexaldin: {e.Message}");
            Console.Error.Write(CommandLine.Usage());
            return 2;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.Line);
            return 0;
        }
        if (options.IconsDir is { } iconsDir)
        {
            // the icon is drawn from code alone: no data folder, no display
            return IconFiles.WriteCommand(iconsDir);
        }
        if (options.SimulateHours is not null)
        {
            // the simulator plays in memory: it touches no data folder and no saved game
            return Balance.SimulateCommand.Run(options);
        }

        // before anything is logged, so that a run without a display ends with this one line
        if (options.NeedsWindow && DisplayCheck.Problem() is { } noWindow)
        {
            Console.Error.WriteLine($"vexaldin: the window cannot be opened: {noWindow}");
            return ExitNoWindow;
        }

        // a window run opens its window first, on this thread, and sets up the rest meanwhile on another: the
        // data folder's lock, the log, the saved game, the settings and the cloud, then the scene
        var window = options.NeedsWindow ? WindowStart.Begin(options.FontPath) : null;
        GameStart game;
        if (window is null)
        {
            game = OpenGame(options, script, null);
        }
        else
        {
            var opening = Task.Factory.StartNew(() => OpenGame(options, script, window), TaskCreationOptions.LongRunning);
            WindowUnavailableException? failed = null;
            try
            {
                window.Open();
            }
            catch (WindowUnavailableException e)
            {
                failed = e;
            }
            game = opening.GetAwaiter().GetResult();
            if (failed is not null)
            {
                game.Host?.Abandon();
                using (game)
                {
                    return NoWindow(game.Log, failed);
                }
            }
        }
        using (game)
        {
            if (game.Refused && window is not null)
            {
                ShowAlreadyRunning(game.DataDir, options, script, window);
            }
            return game.Exit ?? Play(options, script, game);
        }
    }

    /// <summary>
    /// What a run sets up before its scene: the data folder, its lock, the log, the saved game, the settings and
    /// the cloud (disposed in the reverse order). A command that ends there has its <see cref="Exit"/>.
    /// </summary>
    private sealed class GameStart(string dataDir, DebugLog log) : IDisposable
    {
        public string DataDir { get; } = dataDir;

        public DebugLog Log { get; } = log;

        public DataFolderLock? FolderLock { get; set; }

        public bool Refused { get; set; }

        public int? Exit { get; set; }

        public IClock? Clock { get; set; }

        public Platform? Platform { get; set; }

        public DesktopSettings? Settings { get; set; }

        /// <summary>A window run's host, its scene already being built.</summary>
        public WindowHost? Host { get; set; }

        public void Dispose()
        {
            Platform?.Dispose();
            FolderLock?.Dispose();
            Log.Dispose();
        }
    }

    private static GameStart OpenGame(Options options, InputScript script, WindowStart? window)
    {
        var dataDir = options.ResolveDataDir();
        // the sheets and the commands that only read never write the store, so they may run beside a game
        var writesStore = !options.ReadOnlyCommand && options.ContactSheetDir is null && options.SoundSheetDir is null;
        var log = new DebugLog();
        var game = new GameStart(dataDir, log);
        // a data folder that cannot be written never stops the game or a rescue: the log falls back to stderr
        // and the saves report their failure in the game
        if (!options.ReadOnlyCommand)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vexaldin: cannot create the data folder {dataDir}: {e.Message}");
            }
        }
        // one game per data folder, taken before anything is written (the log included)
        if (writesStore)
        {
            game.FolderLock = TakeFolderLock(dataDir, out var refused);
            if (refused)
            {
                game.Refused = true;
                game.Exit = 2;
                return game;
            }
        }
        // the save commands print one line of their own; their log lines stay in the file (or, when it cannot be
        // opened, go to stderr; when there is no data folder at all, there is nothing to log)
        if (options.ReadOnlyCommand && !Directory.Exists(dataDir))
        {
            log.ToStderr = false;
        }
        else if (log.OpenFile(Path.Combine(dataDir, "vexaldin.log")) && options.SaveCommand)
        {
            log.ToStderr = false;
        }
        // every run's part of the log begins with what was built (a save command's stderr keeps to its own line)
        if (!(options.SaveCommand && log.ToStderr))
        {
            log.Info($"{BuildInfo.Line}: {RunKind(options)}, data folder {dataDir}");
        }
        var prefs = PreferenceStore.Open(dataDir, log, readOnly: !writesStore);
        if (options.ContactSheetDir is { } sheets)
        {
            game.Exit = WriteContactSheets(sheets, log, prefs);
            return game;
        }
        if (options.SoundSheetDir is { } sounds)
        {
            game.Exit = WriteSoundSheet(sounds);
            return game;
        }
        if (options.SaveCommand)
        {
            game.Exit = SaveCommands.Run(options, prefs, dataDir);
            return game;
        }

        // the game's saves leave the frame: a background writer puts them on disk
        prefs.WritesInBackground = true;
        // VEXALDIN_CLOCK_START pins the date a run starts at (tours compared run against run)
        var pinned = DateTime.TryParse(Environment.GetEnvironmentVariable("VEXALDIN_CLOCK_START"), CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeLocal, out var start) ? start : (DateTime?)null;
        IClock clock = options.Headless ? new ManualClock(pinned ?? DateTime.Now)
            : pinned is { } at ? new PinnedDateClock(at) : new SystemClock();
        var platform = new Platform(clock, prefs, log, options.Seed);
        game.Clock = clock;
        game.Platform = platform;
        if (clock is PinnedDateClock pinnedClock)
        {
            pinnedClock.GameSeconds = () => platform.Loop.Time;
        }
        platform.Device.IsDevelopmentRun = options.Dev;
        platform.Device.DataFolder = dataDir;
        platform.Device.AppVersion = BuildInfo.Version;
        var settings = DesktopSettings.Load(dataDir, log);
        game.Settings = settings;
        platform.GameService = LeaderboardBackend.Create(CloudBackend.Create(settings.Cloud, options.CloudDir, dataDir, platform), settings.Leaderboards, dataDir, platform);
        if (window is not null)
        {
            game.Host = new WindowHost(platform, script, options.FontPath)
            {
                Start = window,
                Settings = settings,
                SaveSettings = s => s.Save(dataDir, log),
                PlainDrawing = options.PlainDrawing,
                OutlineGlyphs = options.OutlineGlyphs,
                CheckDrawing = options.CheckDrawing,
                CompareDrawing = options.CompareDrawing,
                FixedFrames = options.FixedFrames,
                Unpaced = options.Unpaced && options.FixedFrames,
                FrameRate = ChooseFrameRate(options, settings, log),
                FrameRatePinned = options.Fps is not null || options.ScriptPath is not null || options.FixedFrames,
                StartupReport = options.StartupReport,
            };
            // the scene is built beside the window too
            game.Host.BeginScene(p => StartScene(options, p));
        }
        return game;
    }

    /// <summary>The window (or the headless host) plays the game set up in <paramref name="game"/>.</summary>
    private static int Play(Options options, InputScript script, GameStart game)
    {
        var platform = game.Platform!;
        var log = game.Log;
        if (game.Host is not { } host)
        {
            StartScene(options, platform);
            // nothing is shown, so frames build no draw list
            platform.CollectDrawing = false;
            var headless = new HeadlessHost(platform, (ManualClock)game.Clock!, script);
            StartupTimeline.Begin("first frame");
            headless.FrameDone += p =>
            {
                if (p.Loop.FrameCount == 1)
                {
                    StartupTimeline.End("first frame");
                    ReportStart(log, options.StartupReport);
                }
            };
            using var stopHeadless = StopOnSignals(headless.RequestStop);
            var watch = Stopwatch.StartNew();
            long frames;
            try
            {
                frames = headless.Run(options.Seconds);
            }
            catch (InputScriptException e)
            {
                return ScriptFailed(options, log, e);
            }
            log.Info($"headless run: {frames} frames, {platform.Loop.FrameTime:0.##} s of game time in {watch.Elapsed.TotalSeconds:0.##} s");
            return 0;
        }
        using var signals = StopOnSignals(host.RequestStop);
        try
        {
            host.Run(options.Seconds, options.ScreenshotPath, p => StartScene(options, p));
        }
        catch (WindowUnavailableException e)
        {
            return NoWindow(log, e);
        }
        catch (InputScriptException e)
        {
            return ScriptFailed(options, log, e);
        }
        return 0;
    }

    /// <summary>The window would not open: one line on stderr, the same in the log's file.</summary>
    private static int NoWindow(DebugLog log, WindowUnavailableException e)
    {
        log.ToStderr = false;
        log.Error(e.Message);
        Console.Error.WriteLine($"vexaldin: {e.Message}");
        return ExitNoWindow;
    }

    private static string RunKind(Options o) => o switch
    {
        { ContactSheetDir: not null } => "contact sheets",
        { SoundSheetDir: not null } => "sound sheet",
        { SaveCommand: true } => "save command",
        { Headless: true } => "starting headless",
        _ => "starting in a window",
    };

    /// <summary>
    /// The data folder's lock. Held by another game: one line (a window run then says the same in its window, in
    /// the player's language), then status 2 with nothing written. A folder that cannot be locked for another reason (read-only)
    /// is no reason to stop: the saves report what fails.
    /// </summary>
    private static DataFolderLock? TakeFolderLock(string dataDir, out bool refused)
    {
        refused = false;
        if (DataFolderLock.TryTake(dataDir, out var problem, out var heldByAnother) is { } taken)
        {
            return taken;
        }
        if (!heldByAnother)
        {
            Console.Error.WriteLine($"vexaldin: {problem}; going on without the lock");
            return null;
        }
        refused = true;
        Console.Error.WriteLine($"vexaldin: {problem}");
        return null;
    }

    /// <summary>
    /// The same news in a window, in the player's language (the profile's, read from a copy of the store held
    /// only in memory), until the player closes it; nothing is written to the data folder.
    /// </summary>
    private static void ShowAlreadyRunning(string dataDir, Options options, InputScript script, WindowStart window)
    {
        var copy = new PreferenceStore();
        foreach (var (k, v) in PreferenceStore.Open(dataDir, null, readOnly: true).Values)
        {
            copy.SetString(k, v);
        }
        using var log = new DebugLog { ToStderr = false };
        using var platform = new Platform(new SystemClock(), copy, log, options.Seed);
        var host = new WindowHost(platform, script, options.FontPath) { Start = window };
        using var signals = StopOnSignals(host.RequestStop);
        try
        {
            host.Run(options.Seconds, options.ScreenshotPath, p => GameApp.StartNotice(p, Game.Rules.LocalizationUids.AlreadyRunning));
        }
        catch (WindowUnavailableException)
        {
            // the line on stderr has said it
        }
    }

    /// <summary>
    /// <c>--fps</c>, else 30 for a script (its frame numbers count thirtieths of a second) or fixed frames, else the
    /// settings file's choice, else the display's rate. A choice the file spells wrong is logged and left out.
    /// </summary>
    internal static string ChooseFrameRate(Options options, DesktopSettings settings, DebugLog log)
    {
        if (options.Fps is { } asked)
        {
            return asked;
        }
        if (options.ScriptPath is not null || options.FixedFrames)
        {
            return "30";
        }
        if (settings.FrameRate is { } written)
        {
            if (FrameRateChoice.Parse(written) is { } choice)
            {
                return choice;
            }
            log.Warn($"the settings file's frame rate \"{PrintableText.OneLine(written, 40)}\" is not display, 30 or 60; using the display's");
        }
        return FrameRateChoice.Display;
    }

    /// <summary>A script line that could not be played (a click-on without its element): one line, status 2.</summary>
    private static int ScriptFailed(Options options, DebugLog log, InputScriptException e)
    {
        log.Error($"script {options.ScriptPath}, {e.Message}");
        return 2;
    }

    /// <summary>
    /// Start-up time to the first frame, where it went and the memory then, for the log; with
    /// <paramref name="raw"/> also the phases in clock ticks on stdout, for the start-up benchmark.
    /// </summary>
    internal static void ReportStart(DebugLog log, bool raw)
    {
        var now = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        var origin = now - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        log.Info($"first frame done {sinceStart.TotalMilliseconds:0} ms after process start ({StartupTimeline.Describe(origin)} ms); "
            + $"working set {self.WorkingSet64 / (1024 * 1024)} MB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):0.0} MB");
        if (raw)
        {
            Console.Out.WriteLine(StartupTimeline.Raw());
            Console.Out.Flush();
        }
    }

    private static InputScript LoadScript(string path)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (InputScriptException e)
        {
            throw new UsageException($"script {path}, {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script {path}: {e.Message}");
        }
    }

    /// <summary>Ctrl-C and SIGTERM end the run after the current frame, with a clean quit.</summary>
    private static IDisposable StopOnSignals(Action stop)
    {
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop();
        };
        Console.CancelKeyPress += onCancel;
        var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop();
        });
        return new Unsubscribe(() =>
        {
            Console.CancelKeyPress -= onCancel;
            term.Dispose();
        });
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The game, or with --gallery the review scene of the UI kit, or with --icon-tool the icon tool.</summary>
    private static void StartScene(Options options, Platform platform)
    {
        if (options.Gallery)
        {
            GameApp.StartGallery(platform);
        }
        else if (options.IconTool is { } series)
        {
            GameApp.StartIconTool(platform, series);
        }
        else
        {
            GameApp.Start(platform);
        }
    }

    /// <summary>--sound-sheet: every sound as WAV with its spectrogram and the sound check's figures, for review.</summary>
    private static int WriteSoundSheet(string dir)
    {
        try
        {
            var (files, figures) = Game.Content.SoundSheet.Write(dir);
            Console.Out.Write(figures);
            foreach (var f in files)
            {
                Console.Out.WriteLine(f);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexaldin: cannot write the sound sheet into {dir}: {e.Message}");
            return 2;
        }
    }

    /// <summary>--contact-sheet: every kind of generated content as a PNG grid, for review.</summary>
    private static int WriteContactSheets(string dir, DebugLog log, PreferenceStore prefs)
    {
        try
        {
            Directory.CreateDirectory(dir);
            using var platform = new Platform(new ManualClock(), prefs, log);
            GameApp.Configure(platform);
            var written = new List<string>(Game.Content.ItemContactSheets.Write(dir));
            Game.Content.CreatureContactSheets.Write(dir);
            written.AddRange(Directory.GetFiles(dir, "*.png").Where(f => !written.Contains(f)));
            foreach (var f in written.Distinct().Order())
            {
                Console.Out.WriteLine(f);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexaldin: cannot write contact sheets into {dir}: {e.Message}");
            return 2;
        }
    }
}
