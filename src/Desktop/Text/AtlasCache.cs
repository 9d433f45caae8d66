using System.Text;
using Vexaldin.Desktop.Cli;

namespace Vexaldin.Desktop.Text;

/// <summary>
/// The glyph atlas of the starting codepoints, kept from one start to the next in the user's cache folder (drawing
/// it is most of the fonts' way to the first frame). The file's name is a hash of all it was made from: the font
/// files (path, face, size, time), where the codepoints come from (the builds of the game's code, the shipped
/// pages' sizes and times), the atlas's size and the font library's version, so a change of any of them makes a
/// new one, and a start that finds its file need not even gather the codepoints. A file that is missing, cut short or damaged is drawn anew; nothing here
/// ever stops the game.
/// </summary>
public sealed class AtlasCache
{
    private const string Prefix = "glyph-atlas-";
    private const int FormatVersion = 2;

    private AtlasCache(string path) => FilePath = path;

    /// <summary>The cache file for this atlas.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The user's cache folder for the game: $XDG_CACHE_HOME/vexaldin, else ~/.cache/vexaldin; macOS
    /// ~/Library/Caches/Vexaldin; Windows %LOCALAPPDATA%\Vexaldin\Cache. Null when there is no home to put it in.
    /// </summary>
    public static string? Folder(HostSystem host)
    {
        switch (host.Os)
        {
            case HostOs.Windows:
                var local = host.Folder(Environment.SpecialFolder.LocalApplicationData);
                return string.IsNullOrEmpty(local) ? null : host.Join(local, "Vexaldin", "Cache");
            case HostOs.MacOS:
                return string.IsNullOrEmpty(host.Home()) ? null : host.Join(host.Home(), "Library", "Caches", "Vexaldin");
        }
        var xdg = host.Variable("XDG_CACHE_HOME");
        // the XDG rules say a relative value is to be ignored
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/'))
        {
            return host.Join(xdg, "vexaldin");
        }
        return string.IsNullOrEmpty(host.Home()) ? null : host.Join(host.Home(), ".cache", "vexaldin");
    }

    /// <summary>
    /// The cache file of the atlas over <paramref name="files"/> holding the codepoints that <paramref name="sources"/>
    /// name (texts that change whenever the codepoints can), in <paramref name="folder"/>.
    /// </summary>
    public static AtlasCache For(string folder, IReadOnlyList<FontFile> files, IEnumerable<string> sources, GlyphAtlas atlas)
    {
        var key = new StringBuilder();
        key.Append(FormatVersion).Append('|').Append(typeof(SkiaSharp.SKFont).Assembly.GetName().Version).Append('|')
            .Append(atlas.PixelSize).Append('x').Append(atlas.Width).Append('|');
        foreach (var f in files)
        {
            var info = new FileInfo(f.Path);
            key.Append(f.Path).Append(':').Append(f.Index).Append(':').Append(f.Role).Append(':')
                .Append(info.Exists ? info.Length : -1).Append(':').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0).Append('|');
        }
        foreach (var source in sources)
        {
            key.Append(source).Append('|');
        }
        var hash = Convert.ToHexStringLower(System.IO.Hashing.XxHash128.Hash(Encoding.UTF8.GetBytes(key.ToString())));
        return new AtlasCache(Path.Combine(folder, Prefix + hash + ".bin"));
    }

    /// <summary>Fills the fresh <paramref name="atlas"/> from the file; false when there is none that fits.</summary>
    public bool TryLoad(GlyphAtlas atlas)
    {
        try
        {
            return File.Exists(FilePath) && atlas.TryLoad(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a state of the atlas (<see cref="GlyphAtlas.SaveState"/>) to a file of its own first and then puts it
    /// in place, so a reader sees the old file or the whole new one; the older atlases' files go. Failures are
    /// left at that: the next start draws the atlas again.
    /// </summary>
    public void Save(byte[] state)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var temporary = FilePath + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, state);
            File.Move(temporary, FilePath, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*"))
            {
                if (old != FilePath && (!old.EndsWith(".tmp", StringComparison.Ordinal) || File.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddMinutes(-10)))
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // nothing more to do: the folder cannot be written
            }
        }
    }
}

/// <summary>What the starting codepoints are gathered from, named for the cache's key.</summary>
public static class CodepointOrigins
{
    /// <summary>The builds of these assemblies (their module ids) and the files of <paramref name="folder"/> matching <paramref name="pattern"/> (name, size, time).</summary>
    public static IEnumerable<string> Of(IEnumerable<System.Reflection.Assembly> assemblies, string folder, string pattern)
    {
        foreach (var a in assemblies)
        {
            yield return $"{a.GetName().Name}:{a.ManifestModule.ModuleVersionId}";
        }
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            files = [];
        }
        foreach (var f in files.Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(f);
            yield return $"{info.Name}:{info.Length}:{info.LastWriteTimeUtc.Ticks}";
        }
    }
}
