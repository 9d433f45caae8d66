/*
 * Runs the desktop executable against a live scores service and checks the result from three
 * sides. The test launches Redis and the service, seeds one board with a rival's score over HTTP,
 * then points the game at the service through a settings file. After the headless run it reads the
 * service's boards, the UI dump the run left in its working folder, and the files in the data
 * folder.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Vexaldin.Server.Tests;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable, headless, through the services tour with its leaderboards on the scores service: the game
/// registers, posts its three scores and shows the boards with a rival above it and its own place.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LeaderboardServiceRoundTripTests
{
    [RedisFact]
    public async Task The_game_posts_to_the_scores_service_and_its_popup_shows_the_top_and_its_own_place()
    {
        using var redis = RedisServer.Launch();
        await using var service = await ScoresHost.Start(redis, "game");
        using var reg = await service.Client.PostAsJsonAsync("v1/accounts", new { name = "rival" });
        var rivalToken = (await reg.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        // The token goes on this one message instead of the shared client, so the later board
        // reads are sent without the rival's authorization.
        using (var post = new HttpRequestMessage(HttpMethod.Post, "v1/boards/highest-stage/scores") { Content = JsonContent.Create(new { score = 500 }) })
        {
            post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", rivalToken);
            (await service.Client.SendAsync(post)).EnsureSuccessStatusCode();
        }

        var root = Directory.CreateTempSubdirectory("vexaldin-scores-run-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            // The settings must be on disk before the launch, since the game learns the service's
            // address and its player name "tour" from them.
            File.WriteAllText(Path.Combine(data, "settings.json"),
                JsonSerializer.Serialize(new { leaderboards = new { backend = "service", url = service.Address.ToString(), name = "tour" } }));
            var run = Launcher.RunIn(root, new Dictionary<string, string>(), false, TimeSpan.FromMinutes(3),
                "--headless", "--fixed-frames", "--seed", "1", "--data-dir", data, "--cloud-dir", Path.Combine(root, "cloud"),
                "--seconds", "20", "--script", Path.Combine(AppContext.BaseDirectory, "tours", "services-tour.script"));
            Assert.True(run.ExitCode == 0, run.Errors);

            var top = await service.Client.GetFromJsonAsync<JsonElement>("v1/boards/highest-stage/top");
            var names = top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
            // The order holds because the game's own stage score stays below the rival's 500.
            Assert.Equal(["rival", "tour"], names);
            foreach (var board in new[] { "total-damage", "total-monster-damage" })
            {
                // The rival posted to highest-stage alone, so the game's entry comes first on
                // these two boards.
                var t = await service.Client.GetFromJsonAsync<JsonElement>($"v1/boards/{board}/top");
                Assert.Equal("tour", t.GetProperty("entries")[0].GetProperty("name").GetString());
            }

            var shown = File.ReadAllLines(Path.Combine(root, "services-leaderboard.tsv")).Where(l => l.Contains("LeaderboardPopupView", StringComparison.Ordinal)).ToList();
            var stage = shown.Single(l => l.Contains("/Board1/TextEntries", StringComparison.Ordinal));
            // The pattern's \\n matches a backslash and an n, as the dump keeps a text of several
            // lines on one line in that escaped form.
            Assert.Matches(@"\t1\. rival  500\\n.*\\n▶ 2\. tour  \d+", stage);
            Assert.Contains(shown, l => l.Contains("/Board1/TextBest", StringComparison.Ordinal) && l.EndsWith("· #2 of 2", StringComparison.Ordinal));

            var account = Path.Combine(data, "scores-account.json");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(account));
            // The token is read back from the account file so that the log and the settings can be
            // searched for its exact text.
            var token = JsonDocument.Parse(File.ReadAllText(account)).RootElement.GetProperty("token").GetString()!;
            Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(data, "vexaldin.log")));
            Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
