using System.Text.Json;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable, headless, on a first start whose game service cannot be reached (a WebDAV server that is
/// not there) or written (a cloud folder that is a file): the failed sign-in waits for the language chooser and
/// the tutorial, then says so once, in the chosen language.
/// </summary>
public sealed class SignInFailureRunTests
{
    private const string Message = "Could not sign in to the game service.";

    private const string Script = """
        frame 8 dump-ui chooser.tsv
        frame 10 click 640 405
        frame 40 dump-ui tutorial.tsv
        frame 45 click 640 600
        frame 80 dump-ui told.tsv
        frame 81 click-on Canvas/PopupCanvas/PopupView/RootView/Panel/ButtonOk
        frame 120 dump-ui after.tsv
        """;

    [Theory]
    [InlineData("unreachable")]
    [InlineData("unwritable")]
    public void A_first_start_tells_the_failed_sign_in_once_after_the_language_and_the_tutorial(string backend)
    {
        var root = Path.Combine(Path.GetTempPath(), "vexaldin-sign-in-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        try
        {
            var args = new List<string> { "--headless", "--seed", "1", "--seconds", "5", "--data-dir", data, "--script", "tour.script" };
            if (backend == "unreachable")
            {
                // nothing listens on port 1 of this computer
                File.WriteAllText(Path.Combine(data, "settings.json"),
                    JsonSerializer.Serialize(new { cloud = new { backend = "webdav", url = "http://127.0.0.1:1/vexaldin", user = "alice" } }));
            }
            else
            {
                var file = Path.Combine(root, "not-a-folder");
                File.WriteAllText(file, "");
                args.AddRange(["--cloud-dir", file]);
            }
            File.WriteAllText(Path.Combine(root, "tour.script"), Script);
            var env = new Dictionary<string, string> { ["VEXALDIN_WEBDAV_PASSWORD"] = "secret" };
            var run = Launcher.RunIn(root, env, window: false, TimeSpan.FromMinutes(2), [.. args]);
            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.Contains("gpgs login false", File.ReadAllText(Path.Combine(data, "vexaldin.log")));

            string Dump(string name) => File.ReadAllText(Path.Combine(root, name));
            Assert.DoesNotContain(Message, Dump("chooser.tsv"));
            Assert.DoesNotContain("GPGS Login Failed", Dump("chooser.tsv"));
            Assert.DoesNotContain(Message, Dump("tutorial.tsv"));
            var told = Dump("told.tsv").Split('\n').Where(l => l.EndsWith("\t" + Message, StringComparison.Ordinal)).ToList();
            Assert.Single(told);
            Assert.DoesNotContain(Message, Dump("after.tsv"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
