using System.Text.Json;

namespace Vexaldin.Engine.Services;

/// <summary>
/// Where this install keeps its scores-service account: a JSON file that only its owner may read (made with mode
/// 600; one that others can read is refused, as the WebDAV password file is). The token is never written anywhere else.
/// </summary>
public static class ScoresAccountFile
{
    public const int MaxBytes = 4096;

    /// <summary>The account kept for the service at <paramref name="service"/>; null when there is none yet (or it is another service's).</summary>
    public static StorageResult<ScoresAccount?> Read(string path, Uri service)
    {
        try
        {
            if (!File.Exists(path))
            {
                return StorageResult<ScoresAccount?>.Success(null);
            }
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersMayTouch) != 0)
            {
                return StorageResult<ScoresAccount?>.Fail(StorageOutcome.NotAuthorized, $"the scores account file {path} can be read by others; make it yours alone (chmod 600)");
            }
            if (new FileInfo(path).Length > MaxBytes)
            {
                return StorageResult<ScoresAccount?>.Fail(StorageOutcome.Failed, $"the scores account file {path} is too large to be one");
            }
            var account = JsonSerializer.Deserialize<ScoresAccount>(File.ReadAllBytes(path));
            if (account is null || string.IsNullOrEmpty(account.Account) || string.IsNullOrEmpty(account.Token))
            {
                return StorageResult<ScoresAccount?>.Fail(StorageOutcome.Failed, $"the scores account file {path} cannot be read");
            }
            return StorageResult<ScoresAccount?>.Success(account.Url == service.ToString() ? account : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return StorageResult<ScoresAccount?>.Fail(StorageOutcome.Failed, $"the scores account file {path} cannot be read ({e.GetType().Name})");
        }
    }

    /// <summary>Writes the account: a new file of mode 600 moved over the old one, so it is never readable by others.</summary>
    public static StorageResult<bool> Write(string path, ScoresAccount account)
    {
        var temp = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var f = new FileStream(temp, options))
            {
                f.Write(JsonSerializer.SerializeToUtf8Bytes(account));
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return StorageResult<bool>.Success(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception deleting) when (deleting is IOException or UnauthorizedAccessException)
            {
            }
            return StorageResult<bool>.Fail(StorageOutcome.Failed, $"the scores account file {path} cannot be written ({e.GetType().Name})");
        }
    }

    private const UnixFileMode OthersMayTouch = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
}
