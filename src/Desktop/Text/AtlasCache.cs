using System.Security.Cryptography;
using System.Text;
using Vexaldin.Desktop.Cli;

namespace Vexaldin.Desktop.Text;

/// <summary>
/// The glyph atlas of the starting codepoints, kept from one start to the next in the user's cache folder (drawing
/// it is most of the fonts' way to the first frame). The file's name is a hash of all it was made from: the font
/// files (path, face, size, time), the codepoints, the atlas's size and the font library's version, so a change
/// of any of them makes a new one. A file that is missing, cut short or damaged is drawn anew; nothing here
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

    /// <summary>The cache file of the atlas over <paramref name="files"/> holding <paramref name="codepoints"/>, in <paramref name="folder"/>.</summary>
    public static AtlasCache For(string folder, IReadOnlyList<FontFile> files, IEnumerable<int> codepoints, GlyphAtlas atlas)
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
        foreach (var cp in codepoints.Order())
        {
            key.Append(cp).Append(',');
        }
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString())))[..24].ToLowerInvariant();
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
