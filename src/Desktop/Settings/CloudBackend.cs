using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Desktop.Settings;

/// <summary>
/// Makes the game service the settings (and --cloud-dir) ask for: a folder backend by default ("cloud" in the
/// data folder, signed in as the system user), a WebDAV backend, or none. A WebDAV backend that cannot be used (no
/// password, an address that is not https) is still a service whose sign-in fails, so the player is told at start;
/// the reason goes to the log, never the password.
/// </summary>
public static class CloudBackend
{
    public const string PasswordVariable = ChildEnvironment.WebDavPassword;

    public static IGameService? Create(CloudSettings cloud, string? cloudDir, string dataDir, Platform platform, Func<string, string?>? env = null)
    {
        // the password is taken out of the environment when read, so no child process inherits it
        env ??= ChildEnvironment.Get;
        var log = platform.Log;
        var backend = cloudDir is not null ? "folder" : (cloud.Backend ?? "folder").Trim().ToLowerInvariant();
        IGameService service;
        switch (backend)
        {
            case "none":
                log.Info("cloud: no game service (the settings say \"none\")");
                return null;
            case "webdav":
                service = WebDav(cloud, platform, env);
                break;
            case "folder":
                var folder = cloudDir ?? (string.IsNullOrWhiteSpace(cloud.Folder) ? Path.Combine(dataDir, "cloud") : ExpandHome(cloud.Folder, env));
                service = new StorageGameService(new FolderStorage(folder), Environment.UserName, platform.MainThread, UtcNow(platform)) { Log = log.Warn };
                log.Info($"cloud: the folder {Path.GetFullPath(folder)}, as {PrintableText.OneLine(Environment.UserName, 60)}");
                break;
            default:
                return Unusable(platform, $"the settings name an unknown cloud backend \"{PrintableText.OneLine(backend, 40)}\" (folder, webdav or none)");
        }
        return service;
    }

    private static IGameService WebDav(CloudSettings cloud, Platform platform, Func<string, string?> env)
    {
        if (string.IsNullOrWhiteSpace(cloud.Url) || string.IsNullOrWhiteSpace(cloud.User))
        {
            return Unusable(platform, "the WebDAV backend needs \"url\" and \"user\" in the settings");
        }
        try
        {
            WebDavStorage.CheckAddress(cloud.Url);
        }
        catch (ArgumentException e)
        {
            return Unusable(platform, e.Message);
        }
        if (ReadPassword(cloud, env) is not { } password)
        {
            return Unusable(platform, $"no WebDAV password: set ${PasswordVariable}, or \"passwordFile\" to a file that only you can read");
        }
        if (password.Problem is { } problem)
        {
            return Unusable(platform, problem);
        }
        try
        {
            var storage = new WebDavStorage(cloud.Url, cloud.User, password.Value);
            platform.Log.Info($"cloud: {storage.Describe}");
            return new StorageGameService(storage, cloud.User, platform.MainThread, UtcNow(platform)) { Log = platform.Log.Warn };
        }
        catch (ArgumentException e)
        {
            return Unusable(platform, e.Message);
        }
    }

    /// <summary>The password from the environment, else from the file (refused when others may read it).</summary>
    internal static (string Value, string? Problem)? ReadPassword(CloudSettings cloud, Func<string, string?> env)
    {
        if (env(PasswordVariable) is { Length: > 0 } fromEnv)
        {
            return (fromEnv, null);
        }
        if (string.IsNullOrWhiteSpace(cloud.PasswordFile))
        {
            return null;
        }
        var path = ExpandHome(cloud.PasswordFile, env);
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
                {
                    return ("", $"the password file {path} can be read by others; make it yours alone (chmod 600)");
                }
            }
            // a regular file of at most 4 KB: a FIFO or a device in its place is refused, never waited on
            byte[] bytes;
            try
            {
                bytes = RegularFile.Read(path, 4096);
            }
            catch (NotRegularFileException e)
            {
                return ("", $"the password file {path} cannot be used: {e.Message}");
            }
            var text = System.Text.Encoding.UTF8.GetString(bytes).Trim('\r', '\n');
            return text.Length == 0 ? ("", $"the password file {path} is empty") : (text, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ("", $"the password file {path} cannot be read ({e.GetType().Name})");
        }
    }

    /// <summary>A service whose sign-in fails with the reason in the log.</summary>
    private static IGameService Unusable(Platform platform, string reason)
    {
        platform.Log.Warn($"cloud: {reason}");
        return new StorageGameService(new UnusableStorage(reason), "", platform.MainThread) { Log = platform.Log.Warn };
    }

    // the files' dates come from the game's clock, which a run with a pinned date holds to the game's own time
    private static Func<DateTime> UtcNow(Platform platform) => () => platform.Clock.LocalNow.ToUniversalTime();

    /// <summary>
    /// With HOME=/home/a, "~/pw" becomes "/home/a/pw". The slash is cut along with the tilde
    /// because Path.Combine would drop home before a rooted second part. "~" alone, "~bob/pw" or an
    /// unset HOME leave the path unchanged.
    /// </summary>
    private static string ExpandHome(string path, Func<string, string?> env)
        => path.StartsWith("~/", StringComparison.Ordinal) && env("HOME") is { Length: > 0 } home ? Path.Combine(home, path[2..]) : path;

    /// <summary>A storage that cannot be used, and says why.</summary>
    private sealed class UnusableStorage(string reason) : ICloudStorage
    {
        public string Describe => "the cloud backend of the settings";

        /// <summary>
        /// The failure is a completed result, not an exception, so callers meet it on their normal
        /// path for failed storage.
        /// </summary>
        public Task<StorageResult<bool>> Check(CancellationToken cancel) => Task.FromResult(StorageResult<bool>.Fail(StorageOutcome.Failed, reason));

        public Task<StorageResult<StoredFile>> Read(string path, long maxBytes, CancellationToken cancel) => Task.FromResult(StorageResult<StoredFile>.Fail(StorageOutcome.Failed, reason));

        public Task<StorageResult<IReadOnlyList<StoredEntry>>> List(string folder, int maxEntries, CancellationToken cancel)
            => Task.FromResult(StorageResult<IReadOnlyList<StoredEntry>>.Fail(StorageOutcome.Failed, reason));

        public Task<StorageResult<string>> Write(string path, byte[] data, WriteCondition condition, CancellationToken cancel) => Task.FromResult(StorageResult<string>.Fail(StorageOutcome.Failed, reason));

        public Task<StorageResult<bool>> Delete(string path, CancellationToken cancel) => Task.FromResult(StorageResult<bool>.Fail(StorageOutcome.Failed, reason));
    }
}
