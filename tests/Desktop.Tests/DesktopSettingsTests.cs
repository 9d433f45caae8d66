/*
 * Checks how the desktop settings become a cloud backend, a password and a frame rate. The tests
 * write real files into a temporary folder, then call CloudBackend, DesktopSettings, Program or
 * FrameRateChoice directly and compare the result. xUnit builds a new instance for each test case,
 * so every theory row starts with an empty folder and its own platform, whose log and main-thread
 * queue some tests read back.
 */
using Vexaldin.Desktop.Settings;
using Vexaldin.Engine;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Desktop.Tests;

/// <summary>The settings file and the cloud backend it asks for, the WebDAV password's two sources above all.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vexaldin-settings-").FullName;
    private readonly Platform platform = new(new ManualClock(), new PreferenceStore());

    public void Dispose()
    {
        platform.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Passed in place of the process environment, so a password variable set on the machine
    /// running the tests cannot change a result.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void The_password_comes_from_the_environment_or_a_file_only_its_owner_can_read()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the file's mode is a Unix matter
        }
        // Only the path is set here; the file is written further down, so the first two reads meet
        // a missing file.
        var cloud = new CloudSettings { Backend = "webdav", Url = "https://cloud.example.org/dav", User = "alice", PasswordFile = Path.Combine(dir, "pw") };
        // The lambda answers to one variable name only, so asking for another would yield null and
        // fail. The environment wins although the named file is absent.
        Assert.Equal(("from-env", (string?)null), CloudBackend.ReadPassword(cloud, n => n == CloudBackend.PasswordVariable ? "from-env" : null));
        Assert.Equal("", CloudBackend.ReadPassword(cloud, NoEnvironment)!.Value.Value); // a file that is not there
        // The trailing newline matters: the last read expects "from-file" without it.
        File.WriteAllText(cloud.PasswordFile, "from-file\n");
        // Mode 0640: one extra read bit for the group is enough to have the password refused, with
        // an empty value and a problem text.
        File.SetUnixFileMode(cloud.PasswordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);
        var shared = CloudBackend.ReadPassword(cloud, NoEnvironment)!.Value;
        Assert.Contains("can be read by others", shared.Problem);
        Assert.Equal("", shared.Value);
        File.SetUnixFileMode(cloud.PasswordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(("from-file", (string?)null), CloudBackend.ReadPassword(cloud, NoEnvironment));
        // With neither a variable nor a PasswordFile the whole result is null, unlike the missing
        // file above, which gives a result with an empty value.
        Assert.Null(CloudBackend.ReadPassword(new CloudSettings { Backend = "webdav" }, NoEnvironment));
    }

    [Theory]
    [InlineData("http://cloud.example.org/dav", "alice", "is not https")]
    [InlineData("https://cloud.example.org/dav", null, "needs \"url\" and \"user\"")]
    [InlineData("https://cloud.example.org/dav", "alice", "no WebDAV password")]
    public void A_webdav_backend_that_cannot_be_used_is_a_service_whose_sign_in_fails_with_the_reason_logged(string url, string? user, string reason)
    {
        var service = CloudBackend.Create(new CloudSettings { Backend = "webdav", Url = url, User = user }, null, dir, platform, NoEnvironment);
        Assert.NotNull(service);
        // Three states: null means the callback never ran, and Assert.False fails on null as well
        // as on true.
        bool? signedIn = null;
        service!.SignIn(ok => signedIn = ok);
        // The callback is expected only after the main thread's queue has been run, so the test
        // waits up to ten seconds for idle, then runs what is pending before it looks at signedIn.
        platform.MainThread.WaitForIdle(TimeSpan.FromSeconds(10));
        platform.MainThread.RunPending(0);
        Assert.False(signedIn);
        Assert.Contains(platform.Log.Recent, l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_is_the_cloud_folder_of_the_data_folder_the_option_wins_and_none_is_none()
    {
        var byDefault = (StorageGameService)CloudBackend.Create(new CloudSettings(), null, dir, platform, NoEnvironment)!;
        Assert.Equal(Path.Combine(dir, "cloud"), ((FolderStorage)byDefault.Storage).Root);
        // The settings ask for webdav without url or user, yet a folder service comes back: the
        // option is taken before the backend name counts.
        var chosen = (StorageGameService)CloudBackend.Create(new CloudSettings { Backend = "webdav" }, Path.Combine(dir, "synced"), dir, platform, NoEnvironment)!;
        Assert.Equal(Path.Combine(dir, "synced"), ((FolderStorage)chosen.Storage).Root);
        Assert.Null(CloudBackend.Create(new CloudSettings { Backend = "none" }, null, dir, platform, NoEnvironment));
    }

    [Fact]
    public void Settings_round_trip_and_an_unreadable_file_is_kept_aside_for_the_defaults()
    {
        var s = new DesktopSettings();
        s.Window.FullScreen = true;
        s.Window.X = 40;
        s.Cloud.Backend = "none";
        Assert.True(s.Save(dir, platform.Log));
        var back = DesktopSettings.Load(dir, platform.Log);
        Assert.Equal((true, (int?)40, "none"), (back.Window.FullScreen, back.Window.X, back.Cloud.Backend));

        // Valid up to the array, which stands where an object belongs and is never closed, so
        // parsing fails.
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{ \"window\": [ broken");
        var fresh = DesktopSettings.Load(dir, platform.Log);
        // "folder" rather than the "none" saved above shows that the defaults are used, not the
        // earlier values.
        Assert.Equal("folder", fresh.Cloud.Backend);
        // One renamed copy, and no settings.json left under its own name: the bad file is moved,
        // not duplicated.
        Assert.Single(Directory.GetFiles(dir, "settings.json.unreadable-*"));
        Assert.False(File.Exists(Path.Combine(dir, DesktopSettings.FileName)));
    }

    [Theory]
    [InlineData(null, new string[0], "display")]
    [InlineData("60", new string[0], "60")]
    [InlineData("\"30\"", new string[0], "30")]
    [InlineData("\"Display\"", new string[0], "display")]
    [InlineData("\"fast\"", new string[0], "display")]
    [InlineData("60", new[] { "--fps", "30" }, "30")]
    [InlineData("60", new[] { "--script", "s" }, "30")]
    [InlineData(null, new[] { "--fixed-frames" }, "30")]
    [InlineData(null, new[] { "--script", "s", "--fps", "display" }, "display")]
    public void The_frame_rate_is_the_option_then_30_for_a_script_then_the_file_then_the_display(string? written, string[] args, string expected)
    {
        // The written value is raw JSON, so 60 arrives as a number and "\"30\"" as a string; null
        // leaves the key out altogether.
        var json = written is null ? "{}" : $"{{ \"frameRate\": {written} }}";
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), json);
        var settings = DesktopSettings.Load(dir, platform.Log);
        // a misspelt rate keeps the rest of the file
        Assert.Empty(Directory.GetFiles(dir, "settings.json.unreadable-*"));
        Assert.Equal(expected, Program.ChooseFrameRate(Cli.CommandLine.Parse(args), settings, platform.Log));
    }

    [Theory]
    [InlineData("display", 75, 75)]
    [InlineData("display", 0, 60)]
    [InlineData("30", 144, 30)]
    [InlineData("60", 144, 60)]
    public void A_choice_becomes_a_rate_on_a_display(string choice, int displayHz, int rate)
        => Assert.Equal(rate, FrameRateChoice.Rate(choice, displayHz));
}
