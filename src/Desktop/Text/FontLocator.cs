using System.Diagnostics;
using Vexaldin.Engine.Device;

namespace Vexaldin.Desktop.Text;

/// <summary>A font file on disk; <see cref="Index"/> picks a face inside a .ttc collection.</summary>
public sealed record FontFile(string Path, int Index, string Role);

/// <summary>The scripts a font file has glyphs for.</summary>
[Flags]
public enum FontScripts
{
    None = 0,
    Hangul = 1,
    Kana = 2,
    Latin = 4,
}

/// <summary>
/// Finds fonts per script: fontconfig by language on Linux (Korean, Japanese, a Latin sans) and the fixed Debian
/// paths when fc-match is missing; on Windows and macOS the fonts each ships for Korean, Japanese and Latin in its
/// font folders, and when one of those is missing, any font file there that has the script (a Noto CJK copied
/// in, say). A font given on the command line comes first; the atlas then picks, glyph by glyph, the first face
/// that has the glyph.
/// </summary>
public static class FontLocator
{
    private static readonly (string Role, string Pattern)[] FontconfigQueries =
    {
        ("ko", ":lang=ko"),
        ("ja", ":lang=ja"),
        ("latin", "sans-serif:lang=en"),
    };

    private static readonly (string Role, string Path)[] DebianFiles =
    {
        ("ko", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf"),
        ("ja", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"),
        ("latin", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
    };

    /// <summary>The fonts Windows ships for each script, best first (file names in its font folders).</summary>
    internal static readonly (string Role, string Name)[] WindowsFiles =
    {
        ("ko", "malgun.ttf"),
        ("ko", "gulim.ttc"),
        ("ja", "YuGothM.ttc"),
        ("ja", "meiryo.ttc"),
        ("ja", "msgothic.ttc"),
        ("latin", "segoeui.ttf"),
        ("latin", "arial.ttf"),
    };

    /// <summary>The fonts macOS ships for each script, best first.</summary>
    internal static readonly (string Role, string Name)[] MacFiles =
    {
        ("ko", "AppleSDGothicNeo.ttc"),
        ("ko", "AppleGothic.ttf"),
        ("ja", "ヒラギノ角ゴシック W3.ttc"),
        ("ja", "Hiragino Sans GB.ttc"),
        ("latin", "Helvetica.ttc"),
        ("latin", "SFNS.ttf"),
        ("latin", "Arial Unicode.ttf"),
        ("latin", "Arial.ttf"),
    };

    private static readonly (string Role, FontScripts Script)[] Roles =
    {
        ("ko", FontScripts.Hangul),
        ("ja", FontScripts.Kana),
        ("latin", FontScripts.Latin),
    };

    /// <summary>The candidate fonts, best first, each existing file once.</summary>
    public static IReadOnlyList<FontFile> Find(string? overridePath)
        => Find(overridePath, Cli.HostSystem.Current, FcMatch, Covers);

    /// <summary>The same, on the given system (<paramref name="fcMatch"/> asks fontconfig, <paramref name="covers"/> opens a file).</summary>
    internal static IReadOnlyList<FontFile> Find(string? overridePath, Cli.HostSystem host, Func<string, FontFile?> fcMatch, Func<string, FontScripts> covers)
    {
        var found = new List<FontFile>();
        if (overridePath is not null)
        {
            found.Add(new FontFile(Path.GetFullPath(overridePath), 0, "override"));
        }
        switch (host.Os)
        {
            case Cli.HostOs.Linux:
                var answered = found.Count;
                // each answer is a process of its own, so the three are asked at once
                var answers = FontconfigQueries.Select(q => Task.Run(() => fcMatch(q.Pattern))).ToArray();
                for (var i = 0; i < answers.Length; i++)
                {
                    if (answers[i].GetAwaiter().GetResult() is { } f)
                    {
                        found.Add(f with { Role = FontconfigQueries[i].Role });
                    }
                }
                // fontconfig knows every font installed; the fixed paths are for a system without it
                if (found.Count == answered)
                {
                    found.AddRange(DebianFiles.Where(k => host.FileExists(k.Path)).Select(k => new FontFile(k.Path, 0, k.Role)));
                }
                break;
            default:
                var folders = FontFolders(host);
                var shipped = host.Os == Cli.HostOs.Windows ? WindowsFiles : MacFiles;
                foreach (var (role, name) in shipped)
                {
                    found.AddRange(folders.Select(d => host.Join(d, name)).Where(host.FileExists).Select(p => new FontFile(p, 0, role)));
                }
                AddAnyWithMissingScripts(found, folders, host, covers);
                break;
        }
        // Korean first, as fontconfig's answers come: the first face gives the lines their height
        return found.DistinctBy(f => (f.Path, f.Index)).OrderBy(f => Array.IndexOf(RoleOrder, f.Role)).ToList();
    }

    private static readonly string[] RoleOrder = { "override", "ko", "ja", "latin" };

    /// <summary>Where the system keeps fonts: Windows its own and the user's folder, macOS the system's, the machine's and the user's.</summary>
    internal static IReadOnlyList<string> FontFolders(Cli.HostSystem host)
    {
        if (host.Os == Cli.HostOs.Windows)
        {
            var windows = host.Variable("WINDIR") is { Length: > 0 } w ? w : host.Variable("SystemRoot") is { Length: > 0 } r ? r : @"C:\Windows";
            var local = host.Variable("LOCALAPPDATA") is { Length: > 0 } l ? l : host.Folder(Environment.SpecialFolder.LocalApplicationData);
            return new[] { host.Join(windows, "Fonts"), host.Join(local, "Microsoft", "Windows", "Fonts") };
        }
        return new[]
        {
            "/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", host.Join(host.Home(), "Library", "Fonts"),
        };
    }

    /// <summary>For each script none of the shipped fonts has, the first font file in the folders (by name) that has it.</summary>
    private static void AddAnyWithMissingScripts(List<FontFile> found, IReadOnlyList<string> folders, Cli.HostSystem host, Func<string, FontScripts> covers)
    {
        var missing = Roles.Where(r => !found.Any(f => f.Role == r.Role)).ToList();
        if (missing.Count == 0)
        {
            return;
        }
        var files = folders.SelectMany(host.FilesIn)
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".ttf" or ".ttc" or ".otf")
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var has = covers(file);
            foreach (var r in missing.Where(m => has.HasFlag(m.Script)).ToList())
            {
                found.Add(new FontFile(file, 0, r.Role));
                missing.Remove(r);
            }
            if (missing.Count == 0)
            {
                return;
            }
        }
    }

    /// <summary>The scripts the first face of a font file has; none when it does not load.</summary>
    internal static FontScripts Covers(string path)
    {
        using var face = SkiaSharp.SKTypeface.FromFile(path, 0);
        if (face is null)
        {
            return FontScripts.None;
        }
        var scripts = FontScripts.None;
        if (face.ContainsGlyph('한'))
        {
            scripts |= FontScripts.Hangul;
        }
        if (face.ContainsGlyph('あ'))
        {
            scripts |= FontScripts.Kana;
        }
        if (face.ContainsGlyph('A'))
        {
            scripts |= FontScripts.Latin;
        }
        return scripts;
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
