using System.Diagnostics;

namespace Vexaldin.Engine.Device;

/// <summary>
/// Screen, application and device answers. The host fills the screen size; the game asks for a resolution,
/// frame rate and never-sleep; opening a page goes to the desktop's browser opener with the address as one
/// argument (never through a shell).
/// </summary>
public sealed class DeviceServices
{
    private readonly Platform platform;

    /// <summary>The device of <paramref name="platform"/>.</summary>
    public DeviceServices(Platform platform)
    {
        this.platform = platform;
    }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>What the game last asked for with <see cref="SetResolution"/>.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public bool NeverSleep { get; set; }

    public bool IsPhone { get; set; }

    /// <summary>
    /// A development run (the desktop's --dev): the debug line and the developer tools show only then. It is also
    /// the answer to "runs inside the editor", which is the same question on this platform.
    /// </summary>
    public bool IsDevelopmentRun { get; set; }

    /// <summary>Whether the game runs inside the editor: here, a development run.</summary>
    public bool IsEditor
    {
        get => IsDevelopmentRun;
        set => IsDevelopmentRun = value;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window fills the screen; the host keeps it true to the window.</summary>
    public bool IsFullScreen { get; set; }

    /// <summary>Raised with the wanted state when the game asks to switch full screen; without a host the flag just changes.</summary>
    public event Action<bool>? FullScreenRequested;

    public void ToggleFullScreen()
    {
        if (FullScreenRequested is { } host)
        {
            host(!IsFullScreen);
        }
        else
        {
            IsFullScreen = !IsFullScreen;
        }
    }

    /// <summary>Pages asked to be opened, newest last (headless runs only record them).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Set by the desktop host; null records the request only.</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Set by a host that can capture the screen; writes a PNG to the path.</summary>
    public Action<string>? ScreenCapture { get; set; }

    /// <summary>The folder of the player's files (the saved game, the log, the developer tools' captures); null when the host has none.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The game's version as the host was built with it ("1.0.0"); null when the host does not say.</summary>
    public string? AppVersion { get; set; }

    /// <summary>
    /// Set by a host that can read what it drew: writes a block of the screen as a PNG once the current frame is
    /// drawn and then calls the request's <see cref="ScreenBlock.Done"/> on the main thread.
    /// </summary>
    public Action<ScreenBlock>? ScreenBlockCapture { get; set; }

    /// <summary>Raised when the game changes the target frame rate.</summary>
    public event Action<int>? FrameRateChanged;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = (width, height, fullScreen);
    }

    /// <summary>
    /// The frame rate the host's scene asks for in place of the phone's 30 (the window: the display's, or the
    /// player's choice); null keeps the scene's own. Read each time the scene is built, so it outlasts a reload.
    /// </summary>
    public int? SceneFrameRate { get; set; }

    /// <summary>
    /// The player's frame-rate choice as the settings screen shows it: "display" (the display's own rate), "30"
    /// or "60". The host sets it from its settings and keeps it true; without a host the choice is only recorded.
    /// </summary>
    public string ChosenFrameRate { get; set; } = "display";

    /// <summary>Raised with the choice when the player picks a frame rate; the host applies and stores it.</summary>
    public event Action<string>? FrameRateChosen;

    public void ChooseFrameRate(string choice)
    {
        if (FrameRateChosen is { } host)
        {
            host(choice);
        }
        else
        {
            ChosenFrameRate = choice;
        }
    }

    public void SetTargetFrameRate(int fps)
    {
        platform.Loop.TargetFrameRate = fps;
        FrameRateChanged?.Invoke(fps);
    }

    public void Quit() => QuitRequested = true;

    public void CancelQuit() => QuitRequested = false;

    /// <summary>The game's own folder: the only place a file: page may be opened from.</summary>
    public string GameFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>
    /// Opens a page in the default browser: an http or https address, or a file of the game's own folder (a
    /// file: address, or a path). Anything else is refused and logged; the opener gets the address as one argument.
    /// </summary>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (PageAddress(url) is not { } address)
        {
            platform.Log.Warn($"refused to open a page that is not http(s) or a file of the game: {PrintableText.OneLine(url, 300)}");
            return false;
        }
        return UrlOpener?.Invoke(address) ?? false;
    }

    /// <summary>The address to hand the opener, or null when <paramref name="url"/> may not be opened.</summary>
    public string? PageAddress(string url)
    {
        if (Path.IsPathRooted(url) && !url.Contains("://", StringComparison.Ordinal))
        {
            url = new Uri(url).AbsoluteUri;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        {
            return uri.AbsoluteUri;
        }
        if (uri.Scheme != Uri.UriSchemeFile || !uri.IsLoopback || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return null;
        }
        try
        {
            var folder = Path.GetFullPath(GameFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            var path = Path.GetFullPath(uri.LocalPath);
            // a link inside the folder must not lead out of it
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            return path.StartsWith(folder, StringComparison.Ordinal) && Path.GetFullPath(target).StartsWith(folder, StringComparison.Ordinal) && File.Exists(target)
                ? new Uri(path).AbsoluteUri
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether a page can open in a browser here (the host found one); the game offers it only then.</summary>
    public bool CanOpenPages { get; set; }

    /// <summary>The desktop's opener program: xdg-open, open or explorer.</summary>
    public static string DesktopOpener => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Whether the desktop's opener is a program on PATH.</summary>
    public static bool DesktopOpenerFound() => FindOnPath(DesktopOpener, Environment.GetEnvironmentVariable("PATH")) is not null;

    /// <summary>The full path of an executable file named <paramref name="program"/> in a folder of <paramref name="path"/>, or null.</summary>
    public static string? FindOnPath(string program, string? path)
    {
        foreach (var folder in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(folder, program);
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                {
                    return candidate;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // a folder of PATH that cannot be read holds no opener
            }
        }
        return null;
    }

    /// <summary>
    /// The desktop's opener, with the address as a single argument: the one place the game starts another
    /// program (the browser), so what that program inherits is decided here.
    /// </summary>
    public static bool OpenWithDesktop(string url)
    {
        var opener = DesktopOpener;
        try
        {
            var psi = ChildEnvironment.Clean(new ProcessStartInfo(opener) { UseShellExecute = false });
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Platform.Current.Log.Warn($"could not open a page: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Asks for a block of the screen in a PNG file; <see cref="ScreenBlock.Done"/> gets null when it was written,
    /// else why not (also at once when no host can capture).
    /// </summary>
    public void CaptureScreenBlock(ScreenBlock block)
    {
        if (ScreenBlockCapture is null)
        {
            block.Done("no screen to capture");
            return;
        }
        ScreenBlockCapture(block);
    }

    public void CaptureScreenshot(string path)
    {
        if (ScreenCapture is null)
        {
            platform.Log.Warn($"no screen to capture to {path}");
            return;
        }
        ScreenCapture(path);
    }
}

/// <summary>
/// A block of the screen to capture: <see cref="X"/>, <see cref="Y"/> from the screen's top-left corner, in the
/// screen's own pixels; <see cref="Done"/> gets null when the file was written, else why not.
/// </summary>
public sealed record ScreenBlock(string Path, int X, int Y, int Width, int Height, Action<string?> Done);
