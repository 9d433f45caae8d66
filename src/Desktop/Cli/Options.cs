namespace Vexaldin.Desktop.Cli;

/// <summary>What the command line asked for; defaults are the plain game in a window.</summary>
public sealed class Options
{
    public string? DataDir { get; set; }

    public bool Headless { get; set; }

    /// <summary>Seconds of game time after which the run quits; null runs until the player quits.</summary>
    public double? Seconds { get; set; }

    public int? Seed { get; set; }

    public string? ScriptPath { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? FontPath { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>The folder --write-icons writes the icon files into, or null.</summary>
    public string? IconsDir { get; set; }

    public bool ExportSave { get; set; }

    public bool Gallery { get; set; }

    public string? ContactSheetDir { get; set; }

    public string? SoundSheetDir { get; set; }

    public string? ImportSave { get; set; }

    public bool ListKept { get; set; }

    public string? RestoreKept { get; set; }

    /// <summary>One of the commands on the saved game, which run instead of the game.</summary>
    public bool SaveCommand => ExportSave || ImportSave is not null || ListKept || RestoreKept is not null;

    /// <summary>The commands that only read: they must work on a read-only data folder and change nothing.</summary>
    public bool ReadOnlyCommand => ExportSave || ListKept;

    public bool PlainDrawing { get; set; }

    public bool OutlineGlyphs { get; set; }

    public bool CheckDrawing { get; set; }

    public bool CompareDrawing { get; set; }

    /// <summary>Each window frame is 1/30 s of game time, whatever the wall clock says.</summary>
    public bool FixedFrames { get; set; }

    /// <summary>With <see cref="FixedFrames"/>: no wait for the frame rate, and the memory logged each minute of game time.</summary>
    public bool Unpaced { get; set; }

    /// <summary>The window's frame rate from <c>--fps</c> ("display", "30" or "60"); null: the settings file's, or 30 for a script.</summary>
    public string? Fps { get; set; }

    /// <summary>The folder of the cloud save (a folder backend), over what the settings file says.</summary>
    public string? CloudDir { get; set; }

    /// <summary>A development run: the debug line and the developer tools.</summary>
    public bool Dev { get; set; }

    /// <summary>
    /// Whether this run opens the window: not headless, and none of the commands that write their files and exit
    /// (a new such command belongs here, so that it runs on a machine without a display).
    /// </summary>
    public bool NeedsWindow => !Headless && ContactSheetDir is null && SoundSheetDir is null && IconsDir is null && !SaveCommand && SimulateHours is null;

    public bool StartupReport { get; set; }

    /// <summary>Hours of game time for the balance simulator; null plays the game.</summary>
    public double? SimulateHours { get; set; }

    public Game.DevTools.Balance.SpendingPolicy? Policy { get; set; }

    public string? OutDir { get; set; }

    public double? TapsPerSecond { get; set; }

    /// <summary>The saved game the simulator starts from (an export file).</summary>
    public string? FromSave { get; set; }

    /// <summary>The template series of the icon tool (a development scene), or null for the game.</summary>
    public string? IconTool { get; set; }

    /// <summary>
    /// The data folder: the option, else where the platform keeps an application's files: Windows the user's
    /// roaming application data (%APPDATA%\Vexaldin), macOS ~/Library/Application Support/Vexaldin, elsewhere
    /// $XDG_DATA_HOME/vexaldin, else ~/.local/share/vexaldin.
    /// </summary>
    public string ResolveDataDir(Func<string, string?>? env = null) => ResolveDataDir(HostSystem.Current with { Variable = env ?? Environment.GetEnvironmentVariable });

    public string ResolveDataDir(HostSystem host)
    {
        if (DataDir is not null)
        {
            return Path.GetFullPath(DataDir);
        }
        switch (host.Os)
        {
            case HostOs.Windows:
                return host.Join(host.Folder(Environment.SpecialFolder.ApplicationData), "Vexaldin");
            case HostOs.MacOS:
                return host.Join(host.Home(), "Library", "Application Support", "Vexaldin");
        }
        var xdg = host.Variable("XDG_DATA_HOME");
        // the XDG rules say a relative value is to be ignored
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/'))
        {
            return host.Join(xdg, "vexaldin");
        }
        return host.Join(host.Home(), ".local", "share", "vexaldin");
    }
}
