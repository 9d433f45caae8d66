using System.Text.Json;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Tests.Services;
using Vexaldin.Game.Core;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable, headless, through the two tours kept in the repo: play until a won wave saves, cloud save
/// from the settings screen, another saved game imported, cloud load. The records after the load are the uploaded
/// ones but for the five-hour cool-down; the settings screen shows the countdown; the cloud-load button then shows
/// its popup. On a folder backend and on a real WebDAV server on 127.0.0.1.
/// </summary>
public sealed class CloudRoundTripTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private static string Tour(string name) => Path.Combine(AppContext.BaseDirectory, "tours", name);

    [Fact]
    public void A_cloud_save_and_load_through_a_folder_bring_the_uploaded_records_back()
    {
        using var dir = new TempDir();
        var cloud = Path.Combine(dir.Path, "cloud");
        RoundTrip(dir.Path, ["--cloud-dir", cloud], new Dictionary<string, string>(), cloud);
    }

    [WebDavFact]
    public void A_cloud_save_and_load_through_a_webdav_server_bring_the_uploaded_records_back()
    {
        using var server = WebDavServer.Start();
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            JsonSerializer.Serialize(new { cloud = new { backend = "webdav", url = server.Url + "vexaldin", user = WebDavServer.User } }));
        var env = new Dictionary<string, string> { ["VEXALDIN_WEBDAV_PASSWORD"] = WebDavServer.Password };
        RoundTrip(dir.Path, [], env, Path.Combine(server.Folder, "vexaldin"));
        var log = File.ReadAllText(Path.Combine(data, "vexaldin.log"));
        Assert.Contains("cloud: the WebDAV folder", log);
        Assert.DoesNotContain(WebDavServer.Password, log);
    }

    private static void RoundTrip(string root, string[] backend, Dictionary<string, string> env, string storedFolder)
    {
        var data = Path.Combine(root, "data");
        var common = new[] { "--headless", "--fixed-frames", "--seed", "1", "--data-dir", data }.Concat(backend).ToArray();

        var saved = Launcher.RunIn(root, env, false, Timeout, [.. common, "--seconds", "20", "--script", Tour("services-tour.script")]);
        Assert.True(saved.ExitCode == 0, saved.Errors);
        var file = StoredGameFiles.ReadSavedGame(File.ReadAllBytes(Path.Combine(storedFolder, "saved", "IdleVexaldin-BORWENT.save")))!;
        Assert.True(StorageText.TryDecodeRegistry(System.Text.Encoding.ASCII.GetString(file.Data), out var uploaded, out var problem), problem);
        var uploadedProfile = uploaded!.OfType<UserInfoDataBase>().Last();
        var uploadedProgress = uploaded!.OfType<UserBattleDataBase>().Last();
        Assert.True(uploadedProgress.clearNormalStageList.Count > 0 || uploadedProfile.gold > 0, "the tour won no wave before its upload");

        // another saved game replaces the local one
        var other = new UserInfoDataBase { tutorialClear = true, languageSelectClear = true, gold = 5, language = Engine.Device.SystemLanguage.English };
        var otherFile = Path.Combine(root, "other.txt");
        File.WriteAllText(otherFile, StorageText.EncodeRegistry([other, new UserBattleDataBase()]));
        var imported = Launcher.RunIn(root, env, false, Timeout, "--data-dir", data, "--import-save", otherFile);
        Assert.True(imported.ExitCode == 0, imported.Errors);

        var loaded = Launcher.RunIn(root, env, false, Timeout, [.. common, "--seconds", "4", "--script", Tour("cloud-load-tour.script")]);
        Assert.True(loaded.ExitCode == 0, loaded.Errors);
        var countdown = File.ReadAllText(Path.Combine(root, "cloud-load-countdown.tsv"));
        Assert.Matches(@"RowCloud/ButtonCloudLoad/Text\ttext\t[^\n]*\t\(4h 59m \d+s\)", countdown);
        var cooling = File.ReadAllText(Path.Combine(root, "cloud-load-cooling.tsv"));
        Assert.Contains("You cannot load yet. Please wait for the time left.", cooling);

        var exported = Launcher.RunIn(root, env, false, Timeout, "--data-dir", data, "--export-save");
        Assert.True(exported.ExitCode == 0, exported.Errors);
        Assert.True(StorageText.TryDecodeRegistry(exported.Output.Trim(), out var now, out problem), problem);
        var profile = (UserInfoDataBase)now![0];
        var coolDown = profile.cloudLoadCoolTime - DateTime.Now;
        // a headless run's clock runs on with the game time, ahead of the wall clock by up to the run's 4 s
        Assert.InRange(coolDown, TimeSpan.FromHours(4.9), TimeSpan.FromHours(5) + TimeSpan.FromSeconds(4));
        profile.cloudLoadCoolTime = uploadedProfile.cloudLoadCoolTime;
        Assert.Equal(StorageText.Encode(uploadedProfile), StorageText.Encode(profile));
        Assert.Equal(StorageText.Encode(uploadedProgress), StorageText.Encode(now[1]));
    }

    private sealed class TempDir : IDisposable
    {
        public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vexaldin-cloud-run-" + Guid.NewGuid().ToString("N")));

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
