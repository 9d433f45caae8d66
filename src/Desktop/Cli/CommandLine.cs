/*
 * Turns the executable's arguments into an Options object, or throws a UsageException whose
 * message tells the user what is wrong. Parse looks each argument up in Table and runs the
 * matching row's Apply, which converts the text and stores it; the private helpers do the
 * conversions and throw on bad values. Once the arguments are used up, Parse checks which options
 * may go together, so their order on the line does not matter to those checks. Usage prints the
 * same Table, so the help and the parser cannot disagree about names. The only state is the
 * Options being filled, and the file checks look at the disk without changing it.
 */
using System.Globalization;
using System.Text;

namespace Vexaldin.Desktop.Cli;

/// <summary>A command-line mistake: one line for the user, followed by the usage.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// The executable's options, as one table: a row is a name, the value it takes (null for a switch), a line of help
/// and what it does to <see cref="Options"/>. To add an option, add a row (and a property to Options).
/// Values come as the next argument (<c>--seconds 10</c>) or after an equals sign (<c>--seconds=10</c>).
/// </summary>
public static class CommandLine
{
    /// <summary>An option; a <paramref name="Value"/> in brackets ("[SERIES]") may be left out (the next argument is
    /// taken only when it is no option).</summary>
    public sealed record Option(string Name, string? Value, string Help, Action<Options, string> Apply)
    {
        /// <summary>
        /// The bracket is read from the same text that Usage prints, so writing "[SERIES]" in a row
        /// changes both the help and the parsing. A switch has a null Value and is not optional in
        /// this sense.
        /// </summary>
        public bool ValueOptional => Value is not null && Value.StartsWith('[');
    }

    /// <summary>
    /// Row order is the order of the help. Names must be unique, because the lookup stops at the
    /// first match and a second row of the same name would never run. Apply gets "" for a switch or
    /// for an optional value left out; otherwise the text is not empty.
    /// </summary>
    public static readonly IReadOnlyList<Option> Table = new Option[]
    {
        new("--data-dir", "DIR", "folder of the saved preferences and the log (default: $XDG_DATA_HOME/vexaldin or ~/.local/share/vexaldin; on Windows %APPDATA%\\Vexaldin, on macOS ~/Library/Application Support/Vexaldin)",
            (o, v) => o.DataDir = Folder("--data-dir", v)),
        new("--headless", null, "run without a window, as fast as the CPU allows", (o, _) => o.Headless = true),
        new("--seconds", "N", "quit cleanly after N seconds of game time", (o, v) => o.Seconds = PositiveNumber("--seconds", v)),
        new("--seed", "N", "seed the random source", (o, v) => o.Seed = Int("--seed", v)),
        new("--script", "FILE", "feed input from FILE: 'frame N click X Y', 'frame N key NAME', 'frame N type TEXT', "
            + "'frame N wheel D', 'frame N screenshot PATH', 'frame N click-on SCENE/PATH' (the centre of that UI element), "
            + "'frame N dump-ui FILE' (every active UI element, one a line), 'every K click X Y' (X, Y in 1280x720)", (o, v) => o.ScriptPath = v),
        new("--screenshot", "PATH", "write a PNG of the last frame before exiting (window only)", (o, v) => o.ScreenshotPath = v),
        new("--font", "PATH", "use this font file first (TTF, OTF or TTC) before the system fonts", (o, v) => o.FontPath = ExistingFile("--font", v)),
        new("--gallery", null, "open the review scene of every popup kind, tabs, a long list and an input field", (o, _) => o.Gallery = true),
        new("--contact-sheet", "DIR", "write PNG grids of the generated content (weapons, enemies, bosses, allies, maps, icons) into DIR and exit",
            (o, v) => o.ContactSheetDir = v),
        new("--sound-sheet", "DIR", "write every sound as WAV, their spectrograms (effects, music, pile-ups) and the sound check's figures into DIR and exit",
            (o, v) => o.SoundSheetDir = v),
        new("--export-save", null, "print the saved game (one Base64 line) and exit", (o, _) => o.ExportSave = true),
        new("--import-save", "FILE", "check the saved game in FILE and install it, then exit (a bad file changes nothing)",
            (o, v) => o.ImportSave = v),
        new("--list-kept", null, "list the saved values the game kept aside (unreadable records, what an import replaced) and exit",
            (o, _) => o.ListKept = true),
        new("--restore-kept", "KEY", "put the kept value KEY (from --list-kept) back as the saved game, then exit",
            (o, v) => o.RestoreKept = v),
        new("--plain-drawing", null, "draw without the renderer's shortcuts (to compare what frames cost)", (o, _) => o.PlainDrawing = true),
        new("--outline-glyphs", null, "draw the texts' outlines from kept copies of each glyph, one quad a glyph (less CPU; their soft "
            + "rims differ from the eight copies by a few levels, a few pixels by up to a fifth)", (o, _) => o.OutlineGlyphs = true),
        new("--compare-drawing", null, "alternate frames with and without the renderer's shortcuts and log what each kind costs",
            (o, _) => o.CompareDrawing = true),
        new("--check-drawing", null, "with --screenshot: also draw the last frame without the shortcuts, write it as NAME.plain.png "
            + "and log how far the two differ", (o, _) => o.CheckDrawing = true),
        new("--fixed-frames", null, "in the window, make every frame 1/30 s of game time whatever the wall clock says, "
            + "so a script meets the same moments on any machine", (o, _) => o.FixedFrames = true),
        new("--unpaced", null, "with --fixed-frames: start each frame as soon as the last is drawn, so game time runs ahead of the "
            + "wall clock, and log the memory every minute of game time (long measured runs)", (o, _) => o.Unpaced = true),
        new("--fps", "RATE", "the window's frame rate: display (its refresh rate, with vsync; the default), 30 or 60; "
            + "a run with --script or --fixed-frames stays at 30 unless this says otherwise",
            (o, v) => o.Fps = Settings.FrameRateChoice.Parse(v) ?? throw new UsageException($"--fps wants display, 30 or 60, not '{v}'")),
        new("--cloud-dir", "DIR", "keep the cloud save, scores and achievements in DIR (a folder a sync tool may share); default: cloud in the data folder, or the settings file's backend",
            (o, v) => o.CloudDir = v),
        new("--dev", null, "a development run: the debug line, the frame rates and the test panel (F1) show", (o, _) => o.Dev = true),
        new("--icon-tool", "[SERIES]", "with --dev: the icon tool over the template series SERIES (default Magics/; for example Weapons/ or Bosss/): "
            + "Q and E step, C captures the centre, S the whole screen, into Sprites/ in the data folder", (o, v) => o.IconTool = v.Length == 0 ? Game.DevTools.ScreenShotSystem.Default_Series : Series(v)),
        new("--simulate", "HOURS", "play HOURS of game time headless with the built-in player (the balance simulator) and write progress.csv and plots",
            (o, v) => o.SimulateHours = PositiveNumber("--simulate", v, "hours")),
        new("--policy", "NAME", "with --simulate: how the player spends: greedy (default), weapons or even",
            (o, v) => o.Policy = Game.DevTools.Balance.SpendingPolicies.Parse(v) ?? throw new UsageException($"--policy wants greedy, weapons or even, not '{v}'")),
        new("--out", "DIR", "with --simulate: the folder for progress.csv and the plots (default: balance in the current folder)",
            (o, v) => o.OutDir = v),
        new("--taps-per-second", "N", "with --simulate: how often the player taps the battle (default 5)",
            (o, v) => o.TapsPerSecond = PositiveNumber("--taps-per-second", v, "taps")),
        new("--from-save", "FILE", "with --simulate: start from the saved game in FILE (as --export-save writes it) instead of a new game",
            (o, v) => o.FromSave = ExistingFile("--from-save", v)),
        new("--startup-report", null, "after the first frame, print when each start-up phase began and ended (monotonic clock ticks) on one line",
            (o, _) => o.StartupReport = true),
        new("--write-icons", "DIR", "write the game's icon into DIR (vexaldin-16.png to vexaldin-512.png, vexaldin.ico, vexaldin.icns) and exit",
            (o, v) => o.IconsDir = v),
        new("--version", null, "print the version and the commit it was built from, and exit", (o, _) => o.Version = true),
        new("--help", null, "print this help and exit", (o, _) => o.Help = true),
    };

    /// <summary>
    /// Reads the arguments from left to right and stops at the first mistake with a UsageException,
    /// so a caller gets either a complete Options or none. A repeated option runs Apply again, so
    /// with --seed 1 --seed 2 the seed is 2. The checks after the loop also apply when --help or
    /// --version is given.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first '=' splits, so --out=a=b gives the value a=b. The position must be
            // above 2 to leave a name after the dashes: --=x stays whole and is reported as an
            // unknown option.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // The match is exact and case-sensitive, with no abbreviations. The dash only picks
            // the message: -x is an unknown option, while a bare word that no option took as its
            // value is an unexpected argument.
            var option = Table.FirstOrDefault(o => o.Name == arg)
                ?? throw new UsageException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument {arg}");
            // In --icon-tool --dev the next argument starts with two dashes, so the row gets ""
            // and picks its default series, and --dev is read on the next turn. In --icon-tool
            // Weapons/ the test fails and the value is taken further down. --icon-tool= also gets
            // past here, since its inline value is empty rather than null, and ends in the
            // empty-value error.
            if (option.ValueOptional && inline is null && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                option.Apply(options, "");
                continue;
            }
            if (option.Value is null)
            {
                // Tests for null and not for length, so --headless= is refused just like
                // --headless=1.
                if (inline is not null)
                {
                    throw new UsageException($"{arg} takes no value");
                }
                option.Apply(options, "");
                continue;
            }
            // The ++i consumes the value so that the loop does not read it again as an option; an
            // inline value leaves i alone. The next argument is taken whatever it begins with,
            // which is what lets --seed -5 work.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value ({option.Value})"));
            // Reached by --seconds= and by an empty quoted argument. Rows rely on this: for
            // --icon-tool, "" means that the value was left out.
            if (value.Length == 0)
            {
                throw new UsageException($"{arg} needs a value ({option.Value})");
            }
            option.Apply(options, value);
        }
        if (options.CheckDrawing && options.ScreenshotPath is null)
        {
            throw new UsageException("--check-drawing needs --screenshot PATH");
        }
        // Counts how many of the four were given: one passes, while --export-save with --list-kept
        // counts 2 and is refused.
        if (new[] { options.ExportSave, options.ImportSave is not null, options.ListKept, options.RestoreKept is not null }.Count(b => b) > 1)
        {
            throw new UsageException("--export-save, --import-save, --list-kept and --restore-kept go one at a time");
        }
        // Null in these properties means that the option was not given, so a default filled in by
        // Options would set off this error on every run without --simulate.
        if (options.SimulateHours is null && (options.Policy is not null || options.OutDir is not null || options.TapsPerSecond is not null || options.FromSave is not null))
        {
            throw new UsageException("--policy, --out, --taps-per-second and --from-save go with --simulate HOURS");
        }
        if (options.SimulateHours is not null && (options.SaveCommand || options.Gallery || options.IconTool is not null || options.ScriptPath is not null
            || options.ScreenshotPath is not null || options.ContactSheetDir is not null || options.SoundSheetDir is not null))
        {
            throw new UsageException("--simulate runs by itself: leave out the scene, script, screenshot and save options");
        }
        if (options.IconTool is not null && !options.Dev)
        {
            throw new UsageException("--icon-tool is a developer tool: add --dev");
        }
        if (options.IconTool is not null && options.Gallery)
        {
            throw new UsageException("--icon-tool and --gallery are two scenes; choose one");
        }
        // Together with the --check-drawing rule above, this also keeps --check-drawing out of
        // headless runs, since it cannot go without --screenshot.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new UsageException("--screenshot needs the window; leave out --headless");
        }
        return options;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: vexaldin [options]");
        sb.AppendLine();
        // The longest left column plus two spaces of gap. With --icon-tool [SERIES] at 20
        // characters the width is 22, and after the two-space indent each help text starts 24
        // characters in.
        var width = Table.Max(o => Left(o).Length) + 2;
        foreach (var o in Table)
        {
            sb.Append("  ").Append(Left(o).PadRight(width)).AppendLine(o.Help);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Used both to measure the column and to print it, so the padding fits what is shown.
    /// </summary>
    private static string Left(Option o) => o.Value is null ? o.Name : $"{o.Name} {o.Value}";

    private static double PositiveNumber(string name, string v, string unit = "seconds")
    {
        // The invariant culture makes 1.5 mean the same on every machine, and 1e3 is accepted as
        // 1000. The finite test is needed besides d <= 0, because NaN and positive infinity would
        // pass that comparison.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d <= 0)
        {
            throw new UsageException($"{name} wants a positive number of {unit}, not '{v}'");
        }
        return d;
    }

    /// <summary>A template series is a resource path prefix: it ends with '/' (added when left out).</summary>
    private static string Series(string v)
    {
        // Refuses a parent step or a rooted path, so the series stays a relative prefix. Weapons
        // passes and is returned as Weapons/.
        if (v.Contains("..", StringComparison.Ordinal) || v.StartsWith('/'))
        {
            throw new UsageException($"--icon-tool wants a template series such as Weapons/, not '{v}'");
        }
        return v.EndsWith('/') ? v : v + "/";
    }

    /// <summary>A folder, or one still to be made: a file of that name (or on its way) would take every save to nowhere.</summary>
    private static string Folder(string name, string v)
    {
        if (File.Exists(v))
        {
            throw new UsageException($"{name} wants a folder, but {v} is a file");
        }
        // Climbs from the parent of the full path, so a relative name is checked too. If a in
        // /home/a/b/c is a file, b is passed over as missing and a is reported. The first existing
        // folder ends the climb, since everything above it must be a folder; past the root
        // GetDirectoryName gives null.
        for (var up = Path.GetDirectoryName(Path.GetFullPath(v)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                throw new UsageException($"{name} wants a folder, but {up} on its way is a file");
            }
            if (Directory.Exists(up))
            {
                break;
            }
        }
        return v;
    }

    /// <summary>
    /// File.Exists is false for a folder as well, so naming one gives the same error. The path is
    /// checked while parsing, before anything tries to open it.
    /// </summary>
    private static string ExistingFile(string name, string v)
        => File.Exists(v) ? v : throw new UsageException($"{name}: no such file {v}");

    private static int Int(string name, string v)
    {
        // Takes digits with an optional sign only: -5 passes, while 1.0, 1,000, a value with
        // spaces, and 2147483648, which overflows an int, all get the same message.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{name} wants a whole number, not '{v}'");
        }
        return n;
    }
}
