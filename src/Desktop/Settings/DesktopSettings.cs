using System.Text.Json;
using System.Text.Json.Serialization;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Desktop.Settings;

/// <summary>Where the window was and how big, and whether it filled the screen.</summary>
public sealed class WindowSettings
{
    [JsonPropertyName("fullScreen")]
    public bool FullScreen { get; set; }

    [JsonPropertyName("x")]
    public int? X { get; set; }

    [JsonPropertyName("y")]
    public int? Y { get; set; }

    [JsonPropertyName("width")]
    public int Width { get; set; } = 1280;

    [JsonPropertyName("height")]
    public int Height { get; set; } = 720;
}

/// <summary>
/// The cloud backend: "folder" (the default: <see cref="Folder"/>, or "cloud" in the data folder), "webdav"
/// (<see cref="Url"/> and <see cref="User"/>; the password from $VEXALDIN_WEBDAV_PASSWORD or
/// <see cref="PasswordFile"/>, a file only its owner may read) or "none".
/// </summary>
public sealed class CloudSettings
{
    [JsonPropertyName("backend")]
    public string Backend { get; set; } = "folder";

    [JsonPropertyName("folder")]
    public string? Folder { get; set; }

    [JsonPropertyName("url")]
    public string? Url { get; set; }

    [JsonPropertyName("user")]
    public string? User { get; set; }

    [JsonPropertyName("passwordFile")]
    public string? PasswordFile { get; set; }
}

/// <summary>
/// The desktop's own settings, in "settings.json" of the data folder, apart from the game's record store: the
/// window and the cloud backend. A file that cannot be read is kept aside ("settings.json.unreadable-…") and the
/// defaults are used; writes are atomic. No password is ever written here.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>Settings files past this size are not read.</summary>
    public const int MaxBytes = 64 << 10;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    [JsonPropertyName("window")]
    public WindowSettings Window { get; set; } = new();

    [JsonPropertyName("cloud")]
    public CloudSettings Cloud { get; set; } = new();

    [JsonPropertyName("leaderboards")]
    public LeaderboardSettings Leaderboards { get; set; } = new();

    /// <summary>The window's frame rate: "display" (the default), "30" or "60" (see <see cref="FrameRateChoice"/>).</summary>
    [JsonPropertyName("frameRate")]
    [JsonConverter(typeof(FrameRateJson))]
    public string? FrameRate { get; set; }

    /// <summary>Reads the settings of <paramref name="dataDir"/>; a missing file gives the defaults.</summary>
    public static DesktopSettings Load(string dataDir, DebugLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            return new DesktopSettings();
        }
        try
        {
            // only a regular file, and only as much as settings can be: a FIFO or /dev/zero here is refused
            var bytes = RegularFile.Read(path, MaxBytes);
            var s = JsonSerializer.Deserialize<DesktopSettings>(bytes, Json) ?? throw new JsonException("the file is empty");
            s.Window ??= new WindowSettings();
            s.Cloud ??= new CloudSettings();
            s.Leaderboards ??= new LeaderboardSettings();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside);
                log.Warn($"the settings file {path} cannot be read ({PrintableText.OneLine(e.Message, 200)}); kept it as {aside} and started from the defaults");
            }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
            {
                log.Warn($"the settings file {path} cannot be read ({PrintableText.OneLine(e.Message, 200)}); using the defaults");
            }
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the settings atomically; a failure is logged and changes nothing.</summary>
    public bool Save(string dataDir, DebugLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".tmp";
        try
        {
            DiskStoreFiles.Instance.WriteDurably(temp, JsonSerializer.SerializeToUtf8Bytes(this, Json));
            DiskStoreFiles.Instance.Replace(temp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the settings file {path} cannot be written: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception deleting) when (deleting is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
