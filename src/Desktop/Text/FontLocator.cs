using System.Diagnostics;
using Vexaldin.Engine.Device;

namespace Vexaldin.Desktop.Text;

/// <summary>A font file on disk; <see cref="Index"/> picks a face inside a .ttc collection.</summary>
public sealed record FontFile(string Path, int Index, string Role);

/// <summary>
/// Finds fonts per script: fontconfig by language on Linux (Korean, Japanese, a Latin sans), the usual font
/// folders of Windows and macOS, and the fixed Debian paths when fc-match is missing. A font given on the
/// command line comes first; the atlas then picks, glyph by glyph, the first face that has the glyph.
/// </summary>
public static class FontLocator
{
    private static readonly (string Role, string Pattern)[] FontconfigQueries =
    {
        ("ko", ":lang=ko"),
        ("ja", ":lang=ja"),
        ("latin", "sans-serif:lang=en"),
    };

    private static readonly (string Role, string Path)[] KnownFiles =
    {
        ("ko", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf"),
        ("ja", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"),
        ("latin", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        ("ko", @"C:\Windows\Fonts\malgun.ttf"),
        ("ja", @"C:\Windows\Fonts\YuGothM.ttc"),
        ("ja", @"C:\Windows\Fonts\msgothic.ttc"),
        ("latin", @"C:\Windows\Fonts\segoeui.ttf"),
        ("ko", "/System/Library/Fonts/AppleSDGothicNeo.ttc"),
        ("ja", "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc"),
        ("ja", "/System/Library/Fonts/Hiragino Sans GB.ttc"),
        ("latin", "/System/Library/Fonts/Helvetica.ttc"),
        ("latin", "/Library/Fonts/Arial Unicode.ttf"),
    };

    /// <summary>The candidate fonts, best first, each existing file once.</summary>
    public static IReadOnlyList<FontFile> Find(string? overridePath)
    {
        var found = new List<FontFile>();
        if (overridePath is not null)
        {
            found.Add(new FontFile(Path.GetFullPath(overridePath), 0, "override"));
        }
        if (!OperatingSystem.IsWindows())
        {
            foreach (var (role, pattern) in FontconfigQueries)
            {
                if (FcMatch(pattern) is { } f)
                {
                    found.Add(f with { Role = role });
                }
            }
        }
        foreach (var (role, path) in KnownFiles)
        {
            if (File.Exists(path))
            {
                found.Add(new FontFile(path, 0, role));
            }
        }
        return found.DistinctBy(f => (f.Path, f.Index)).ToList();
    }

    /// <summary>fontconfig's best file for a pattern, asked without a shell; null when fc-match is not there.</summary>
    internal static FontFile? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            ChildEnvironment.Clean(psi);
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}:%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return ParseFcMatch(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Reads "path:index"; the path itself may hold colons.</summary>
    internal static FontFile? ParseFcMatch(string output)
    {
        var line = output.Trim();
        var colon = line.LastIndexOf(':');
        if (colon <= 0)
        {
            return null;
        }
        var path = line[..colon];
        if (!int.TryParse(line[(colon + 1)..], out var index))
        {
            path = line;
            index = 0;
        }
        return File.Exists(path) ? new FontFile(path, index, "") : null;
    }
}
