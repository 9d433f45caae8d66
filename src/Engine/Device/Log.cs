namespace Vexaldin.Engine.Device;

/// <summary>The debug log: diagnostics only, to a log file in the data folder and to stderr.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly List<string> recent = new();

    /// <summary>Lines also go to stderr (off in tests to keep their output clean).</summary>
    public bool ToStderr { get; set; } = true;

    /// <summary>The last lines written, newest last; tests and the debug text read them.</summary>
    public IReadOnlyList<string> Recent => recent;

    public int RecentCapacity { get; set; } = 500;

    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
    }

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > RecentCapacity)
            {
                recent.RemoveRange(0, recent.Count - RecentCapacity);
            }
            file?.WriteLine(line);
            if (ToStderr)
            {
                Console.Error.WriteLine(line);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Shortcuts to the current platform's debug log.</summary>
public static class Log
{
    public static void Info(string message) => Platform.Current.Log.Info(message);

    public static void Warn(string message) => Platform.Current.Log.Warn(message);

    public static void Error(string message) => Platform.Current.Log.Error(message);
}
