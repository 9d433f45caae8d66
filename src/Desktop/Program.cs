using System.Diagnostics;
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

        if (options.NeedsWindow)
        {
            WindowHost.PrepareFontsAhead(options.FontPath);
        }

        var dataDir = options.ResolveDataDir();
        // the sheets and the commands that only read never write the store, so they may run beside a game
        var writesStore = !options.ReadOnlyCommand && options.ContactSheetDir is null && options.SoundSheetDir is null;
        using var log = new DebugLog();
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
        var refused = false;
        using var folderLock = writesStore ? TakeFolderLock(dataDir, options, script, out refused) : null;
        if (refused)
        {
            return 2;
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
            return WriteContactSheets(sheets, log, prefs);
        }
        if (options.SoundSheetDir is { } sounds)
        {
            return WriteSoundSheet(sounds);
        }
        if (options.SaveCommand)
        {
            return SaveCommands.Run(options, prefs, dataDir);
        }

        // the game's saves leave the frame: a background writer puts them on disk
        prefs.WritesInBackground = true;
        IClock clock = options.Headless ? new ManualClock(DateTime.Now) : new SystemClock();
        using var platform = new Platform(clock, prefs, log, options.Seed);
        platform.Device.IsDevelopmentRun = options.Dev;
        platform.Device.DataFolder = dataDir;
        platform.Device.AppVersion = BuildInfo.Version;
        var settings = DesktopSettings.Load(dataDir, log);
        platform.GameService = LeaderboardBackend.Create(CloudBackend.Create(settings.Cloud, options.CloudDir, dataDir, platform), settings.Leaderboards, dataDir, platform);
        if (options.Headless)
        {
            StartScene(options, platform);
            // nothing is shown, so frames build no draw list
            platform.CollectDrawing = false;
            var host = new HeadlessHost(platform, (ManualClock)clock, script);
            StartupTimeline.Begin("first frame");
            host.FrameDone += p =>
            {
                if (p.Loop.FrameCount == 1)
                {
                    StartupTimeline.End("first frame");
                    ReportStart(log, options.StartupReport);
                }
            };
            using var signals = StopOnSignals(host.RequestStop);
            var watch = Stopwatch.StartNew();
            long frames;
            try
            {
                frames = host.Run(options.Seconds);
            }
            catch (InputScriptException e)
            {
                return ScriptFailed(options, log, e);
            }
            log.Info($"headless run: {frames} frames, {platform.Loop.FrameTime:0.##} s of game time in {watch.Elapsed.TotalSeconds:0.##} s");
        }
        else
        {
            var host = new WindowHost(platform, script, options.FontPath)
            {
                Settings = settings,
                SaveSettings = s => s.Save(dataDir, log),
                PlainDrawing = options.PlainDrawing,
                CheckDrawing = options.CheckDrawing,
                CompareDrawing = options.CompareDrawing,
                FixedFrames = options.FixedFrames,
                Unpaced = options.Unpaced && options.FixedFrames,
                FrameRate = ChooseFrameRate(options, settings, log),
                FrameRatePinned = options.Fps is not null || options.ScriptPath is not null || options.FixedFrames,
                StartupReport = options.StartupReport,
            };
            using var signals = StopOnSignals(host.RequestStop);
            try
            {
                host.Run(options.Seconds, options.ScreenshotPath, p => StartScene(options, p));
            }
            catch (WindowUnavailableException e)
            {
                log.ToStderr = false;
                log.Error(e.Message);
                Console.Error.WriteLine($"vexaldin: {e.Message}");
                return ExitNoWindow;
            }
            catch (InputScriptException e)
            {
                return ScriptFailed(options, log, e);
            }
        }
        return 0;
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
    /// The data folder's lock. Held by another game: one line, and with a window the same in the player's
    /// language, then status 2 with nothing written. A folder that cannot be locked for another reason (read-only)
    /// is no reason to stop: the saves report what fails.
    /// </summary>
    private static DataFolderLock? TakeFolderLock(string dataDir, Options options, InputScript script, out bool refused)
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
        if (options.NeedsWindow)
        {
            ShowAlreadyRunning(dataDir, options, script);
        }
        return null;
    }

    /// <summary>
    /// The same news in a window, in the player's language (the profile's, read from a copy of the store held
    /// only in memory), until the player closes it; nothing is written to the data folder.
    /// </summary>
    private static void ShowAlreadyRunning(string dataDir, Options options, InputScript script)
    {
        var copy = new PreferenceStore();
        foreach (var (k, v) in PreferenceStore.Open(dataDir, null, readOnly: true).Values)
        {
            copy.SetString(k, v);
        }
        using var log = new DebugLog { ToStderr = false };
        using var platform = new Platform(new SystemClock(), copy, log, options.Seed);
        var host = new WindowHost(platform, script, options.FontPath);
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
