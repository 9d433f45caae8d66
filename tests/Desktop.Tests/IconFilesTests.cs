/*
 * Checks the icon files and the version text, partly by calling IconFiles and BuildInfo in the
 * test process and partly by running the executable through Launcher and reading its output and
 * log. The container tests walk the ico and icns bytes by their declared lengths and offsets, and
 * pass each embedded picture to AssertIcon, which judges the pixels. WindowIdentityTests instead
 * opens a real window on a virtual display and asks the X tools what a desktop would see. Each
 * test instance works in a temporary folder of its own, deleted by Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;
using Vexaldin.Desktop.Cli;

namespace Vexaldin.Desktop.Tests;

/// <summary>The icon files the installers take, read back as the desktops read them; and the version line.</summary>
public sealed class IconFilesTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-icons-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>A PNG that decodes at the size given, with a drawing on it: most of it covered, many colours, and a clear margin.</summary>
    private static void AssertIcon(byte[] png, int size, string what)
    {
        // Decode returns null for bytes it cannot read, which the next check turns into a message
        // naming the picture.
        using var bitmap = SKBitmap.Decode(png);
        Assert.True(bitmap is not null, $"{what}: not a PNG");
        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        var covered = 0;
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = bitmap.GetPixel(x, y);
                // Faint pixels, such as those of a soft edge, are left out, so they raise neither
                // the coverage nor the number of colours.
                if (p.Alpha > 200)
                {
                    covered++;
                    colours.Add(p);
                }
            }
        }
        // The cast comes before the division, which would otherwise be done in integers. For a
        // 16-pixel icon with 256 pixels, between 103 and 243 must be covered, so both a nearly
        // blank picture and a filled square fail.
        var share = covered / (double)(size * size);
        Assert.True(share is > 0.4 and < 0.95, $"{what}: {share:P0} of the pixels covered");
        // Small pictures have less room for shades, so the demand follows the size up to 40: 16
        // colours at 16 pixels, 40 at 64 and above.
        Assert.True(colours.Count >= Math.Min(40, size), $"{what}: only {colours.Count} colours");
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
    }

    [Fact]
    public void TheCommandWritesEveryPngAtItsSizeAndTheSameBytesEachTime()
    {
        var written = IconFiles.Write(dir.FullName);
        var names = written.Select(Path.GetFileName).ToList();
        // The order counts here: the PNGs as PngSizes lists them, then the ico, then the icns.
        Assert.Equal(IconFiles.PngSizes.Select(s => $"vexaldin-{s}.png").Append("vexaldin.ico").Append("vexaldin.icns"), names);
        foreach (var size in IconFiles.PngSizes)
        {
            AssertIcon(File.ReadAllBytes(Path.Combine(dir.FullName, $"vexaldin-{size}.png")), size, $"vexaldin-{size}.png");
        }

        // The second set goes into a subfolder, so the first is still there to compare byte by
        // byte.
        var again = Directory.CreateDirectory(Path.Combine(dir.FullName, "again"));
        IconFiles.Write(again.FullName);
        Assert.All(names, n => Assert.True(File.ReadAllBytes(Path.Combine(dir.FullName, n!)).AsSpan()
            .SequenceEqual(File.ReadAllBytes(Path.Combine(again.FullName, n!))), $"{n} differs between two runs"));
    }

    [Fact]
    public void TheIcoHoldsEachSizeAsAPngAtTheSizeItsDirectoryDeclares()
    {
        IconFiles.Write(dir.FullName);
        var ico = File.ReadAllBytes(Path.Combine(dir.FullName, "vexaldin.ico"));
        // An ico begins with three little-endian 16-bit numbers: a reserved 0, the type, which is
        // 1 for icons, and the count of pictures.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // The pictures start after the 6-byte header and 16 bytes per directory entry, so three
        // entries would put the first at 6 + 48 = 54. From then on this holds the end of the last
        // picture read.
        var end = 6 + 16 * count;
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // Width and height are one byte each, which cannot hold 256, so the format writes that
            // size as 0.
            var size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(e[0], e[1]);
            Assert.Equal((1, 32), (BinaryPrimitives.ReadUInt16LittleEndian(e[4..]), BinaryPrimitives.ReadUInt16LittleEndian(e[6..])));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            // the pictures follow the directory one after the other and fill the file
            Assert.Equal(end, offset);
            end = offset + length;
            AssertIcon(ico[offset..end], size, $"ico entry {i}");
            sizes.Add(size);
        }
        // With no gap allowed between pictures, ending exactly at the file's length rules out
        // stray bytes after the last one.
        Assert.Equal(ico.Length, end);
        Assert.Equal(IconFiles.IcoSizes, sizes);
    }

    [Fact]
    public void TheIcnsHoldsEveryRetinaAndPlainTypeAsAPngOfItsPixelSize()
    {
        IconFiles.Write(dir.FullName);
        var icns = File.ReadAllBytes(Path.Combine(dir.FullName, "vexaldin.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike the ico, this format is big-endian, and the length in its header counts the whole
        // file, header included.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        // the pixels each type holds, as macOS reads them
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var seen = new List<string>();
        // Starts past the 8-byte file header; the step is made at the end of the body, by the
        // length each element declares.
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // The length includes the element's own 8-byte header, so an element at 8 with length
            // 500 has its PNG in bytes 16 to 507 and the next begins at 508. Asking for more than
            // 8 also keeps the loop moving, as a length of 0 would repeat the same element for
            // ever.
            Assert.True(length > 8 && at + length <= icns.Length, $"{type}: length {length} at {at} leaves the file");
            Assert.True(expected.TryGetValue(type, out var size), $"unexpected type {type}");
            AssertIcon(icns[(at + 8)..(at + length)], size, type);
            seen.Add(type);
            at += length;
        }
        // Sorting both sides leaves the order in the file free, while a missing or repeated type
        // still fails.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void TheExecutableWritesTheIconsWithoutADisplayAndSaysWhereAFolderCannotBeWritten()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = "" };
        // The folder does not exist yet, so the command has to create it.
        var target = Path.Combine(dir.FullName, "new folder");
        var run = Launcher.RunIn(dir.FullName, env, window: false, TimeSpan.FromMinutes(1), "--write-icons", target);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(10, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.True(File.Exists(Path.Combine(target, "vexaldin.icns")));

        var blocked = Path.Combine(dir.FullName, "a file");
        // An ordinary file where the folder should be stops even a run as root, which missing
        // write permission would not.
        File.WriteAllText(blocked, "");
        var failed = Launcher.RunIn(dir.FullName, env, window: false, TimeSpan.FromMinutes(1), "--write-icons", blocked);
        Assert.Equal(2, failed.ExitCode);
        Assert.StartsWith("vexaldin: cannot write the icons into", failed.Errors);
    }

    [Fact]
    public void VersionIsOneLineWithTheCommit()
    {
        var run = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--version");
        Assert.Equal(0, run.ExitCode);
        // The \S* lets a pre-release part such as -rc.1 through, and the commit may be the word
        // unknown in place of hex digits.
        Assert.Matches(new Regex(@"^vexaldin \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{7,}|unknown)\)\r?\n$"), run.Output);
        // Launcher puts the output together with AppendLine, so it ends in the platform's own
        // newline and is normalised before comparing.
        Assert.Equal($"vexaldin {BuildInfo.Version} (commit {BuildInfo.Commit})\n", run.Output.ReplaceLineEndings("\n"));
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public void EveryRunsPartOfTheLogBeginsWithTheVersionAndTheCommit()
    {
        var data = Path.Combine(dir.FullName, "data");
        var log = Path.Combine(data, "vexaldin.log");
        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--headless", "--seconds", "1").ExitCode);
        // The log is appended to, so the line count after the first run is the index of the second
        // run's first line: after 30 lines, numbered 0 to 29, the second run begins at 30.
        var lines = File.ReadAllLines(log).Length;
        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--list-kept").ExitCode);
        var runs = new[] { File.ReadAllLines(log)[0], File.ReadAllLines(log)[lines] };
        Assert.All(runs, l => Assert.Contains($"[info] {BuildInfo.Line}: ", l));
        Assert.EndsWith($": starting headless, data folder {data}", runs[0]);
        Assert.EndsWith($": save command, data folder {data}", runs[1]);
    }

    /// <summary>
    /// Build metadata follows the plus sign and is cut off, while a pre-release part after a hyphen
    /// belongs to the version and stays.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("1.2.3+0123456789abcdef", "1.2.3")]
    [InlineData("2.0.0-rc.1+abc", "2.0.0-rc.1")]
    public void TheVersionLeavesOutTheBuildMetadata(string informational, string shown)
        => Assert.Equal(shown, BuildInfo.StripMetadata(informational));
}

/// <summary>The window as the desktop sees it: its class (which the menu entry names) and its icon.</summary>
public sealed class WindowIdentityTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-identity-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowFact]
    public void TheWindowIsClassedVexaldinAndCarriesTheIcon()
    {
        Assert.True(Launcher.FindOnPath("xprop") is not null && Launcher.FindOnPath("xwininfo") is not null, "xprop and xwininfo come with x11-utils");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(30));
        using var game = Launcher.StartWindow(display, "--data-dir", dir.FullName, "--fixed-frames", "--seconds", "60");
        try
        {
            // the window appears once the GL context is up
            string? id = null;
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Ends on the first window found, at the deadline, or when the game exits, since no
            // window can appear after that.
            while (id is null && DateTime.UtcNow < deadline && !game.HasExited)
            {
                var tree = Launcher.XClient(display, "xwininfo", "-root", "-tree");
                // xwininfo prints each window's hexadecimal id before its quoted title; the
                // captured id is what xprop needs below.
                id = Regex.Match(tree, @"(0x[0-9a-f]+) ""Vexaldin""") is { Success: true } m ? m.Groups[1].Value : null;
                Thread.Sleep(200);
            }
            Assert.True(id is not null, "no window named Vexaldin appeared");
            // the icon is set right after the window opens; give it a moment
            string props = "";
            // Tries up to 50 times with 100 ms between, so about 5 s plus the time xprop takes,
            // and stops once any icon is listed.
            for (var i = 0; i < 50 && !props.Contains("Icon (", StringComparison.Ordinal); i++)
            {
                props = Launcher.XClient(display, "xprop", "-id", id!, "WM_CLASS", "_NET_WM_ICON");
                Thread.Sleep(100);
            }
            // WM_CLASS holds two strings, the instance name and then the class name, and both the
            // spelling and the case are checked.
            Assert.Contains("WM_CLASS(STRING) = \"vexaldin\", \"Vexaldin\"", props);
            foreach (var size in WindowIdentity.IconSizes)
            {
                Assert.Contains($"Icon ({size} x {size})", props);
            }
        }
        finally
        {
            // Runs before the using declarations dispose of the display, and the wait keeps the
            // game from still writing to its data folder when Dispose deletes it.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}
