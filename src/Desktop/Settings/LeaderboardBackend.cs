using System.Text.Json.Serialization;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Services;

namespace Vexaldin.Desktop.Settings;

/// <summary>
/// Where the leaderboards live: "cloud" (the default: with the cloud backend, a file per account) or "service" (the
/// scores service at <see cref="Url"/>; https, or http on this computer). The service's account is kept in
/// <see cref="AccountFile"/> (default "scores-account.json" in the data folder, readable by its owner only).
/// </summary>
public sealed class LeaderboardSettings
{
    [JsonPropertyName("backend")]
    public string Backend { get; set; } = "cloud";

    [JsonPropertyName("url")]
    public string? Url { get; set; }

    /// <summary>The name the boards show; without one the service gives the install a "Player-…" name.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("accountFile")]
    public string? AccountFile { get; set; }
}

/// <summary>Puts the leaderboards on the scores service when the settings ask for it; the cloud backend keeps the rest.</summary>
public static class LeaderboardBackend
{
    public const string DefaultAccountFile = "scores-account.json";

    public static IGameService? Create(IGameService? cloud, LeaderboardSettings boards, string dataDir, Platform platform)
    {
        var backend = (boards.Backend ?? "cloud").Trim().ToLowerInvariant();
        if (backend == "cloud")
        {
            return cloud;
        }
        var log = platform.Log;
        if (backend != "service")
        {
            log.Warn($"leaderboards: the settings name an unknown backend \"{PrintableText.OneLine(backend, 40)}\" (cloud or service); they stay with the cloud backend");
            return cloud;
        }
        ScoresServiceClient? client = null;
        try
        {
            client = new ScoresServiceClient(boards.Url ?? throw new ArgumentException("the scores service needs \"url\" in the settings"));
            log.Info($"leaderboards: the scores service at {client.BaseAddress.GetLeftPart(UriPartial.Authority)}");
        }
        catch (ArgumentException e)
        {
            // still a service, whose boards say they cannot be reached; the reason is in the log
            log.Warn($"leaderboards: {e.Message}");
        }
        var file = string.IsNullOrWhiteSpace(boards.AccountFile) ? Path.Combine(dataDir, DefaultAccountFile) : ExpandHome(boards.AccountFile);
        return new ServiceLeaderboards(cloud, client, file, string.IsNullOrWhiteSpace(boards.Name) ? null : boards.Name.Trim(), platform.MainThread) { Log = log.Warn };
    }

    private static string ExpandHome(string path)
        => path.StartsWith("~/", StringComparison.Ordinal) && Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? Path.Combine(home, path[2..]) : path;
}
