namespace Vexaldin.Desktop.Cli;

public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What the data folder and the font finder read of the machine: its system, its variables, its known folders
/// and its files. Tests make one of another system (a Windows on Linux, say) to check each system's rules.
/// </summary>
public sealed record HostSystem(
    HostOs Os,
    Func<string, string?> Variable,
    Func<Environment.SpecialFolder, string> Folder,
    Func<string, bool> FileExists,
    Func<string, IEnumerable<string>> FilesIn)
{
    public static HostSystem Current { get; } = new(
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath,
        File.Exists,
        ListFiles);

    public char Separator => Os == HostOs.Windows ? '\\' : '/';

    /// <summary>A path of this system (a Windows one uses backslashes, wherever the test runs).</summary>
    public string Join(string first, params string[] more)
    {
        var path = first;
        foreach (var part in more)
        {
            path = path.Length == 0 ? part : path.TrimEnd('/', Separator) + Separator + part;
        }
        return path;
    }

    /// <summary>The home folder: $HOME (USERPROFILE on Windows), else the system's answer.</summary>
    public string Home()
    {
        var home = Variable(Os == HostOs.Windows ? "USERPROFILE" : "HOME");
        return string.IsNullOrEmpty(home) ? Folder(Environment.SpecialFolder.UserProfile) : home;
    }

    private static IEnumerable<string> ListFiles(string dir)
    {
        try
        {
            return Directory.Exists(dir) ? Directory.GetFiles(dir) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
