using System.Text;

namespace Vexaldin.Engine.Device;

/// <summary>
/// The debug log: diagnostics only, to a log file in the data folder and to stderr. The file is rotated when it
/// passes <see cref="MaxFileBytes"/> (vexaldin.log.1 is the newest old one, <see cref="KeptFiles"/> are kept). A
/// file that cannot be opened or written (full disk, read-only folder) never stops the caller: the lines still go
/// to stderr and to <see cref="Recent"/>, and the file is tried again at the next line.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object gate = new();
    private FileStream? file;
    private long fileBytes;
    private readonly List<string> recent = new();

    /// <summary>Lines also go to stderr (off in tests to keep their output clean).</summary>
    public bool ToStderr { get; set; } = true;

    /// <summary>The last lines written, newest last; tests and the debug text read them.</summary>
    public IReadOnlyList<string> Recent => recent;

    public int RecentCapacity { get; set; } = 500;

    public string? FilePath { get; private set; }

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;

    /// <summary>How many rotated files (NAME.1 … NAME.N) are kept.</summary>
    public int KeptFiles { get; set; } = 3;

    /// <summary>Why the file cannot be written just now, or null while it can.</summary>
    public string? FileProblem { get; private set; }

    /// <summary>
    /// Appends to the file at <paramref name="path"/> from now on. False when it cannot be opened: the reason
    /// goes to stderr once and lines go to stderr only, until a later line manages to open it.
    /// </summary>
    public bool OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = path;
            return TryOpen();
        }
    }

    private bool TryOpen()
    {
        try
        {
            var path = FilePath!;
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
            {
                Rotate(path);
            }
            // a FIFO or a device put in the log's place is refused, never waited on
            file = Storage.RegularFile.OpenAppend(path);
            fileBytes = file.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FileFailed(e);
            return false;
        }
    }

    /// <summary>NAME.(N-1) → NAME.N, …, NAME → NAME.1; the oldest drops out.</summary>
    private void Rotate(string path)
    {
        for (var i = KeptFiles; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(from))
            {
                File.Move(from, $"{path}.{i}", overwrite: true);
            }
        }
        if (KeptFiles < 1)
        {
            File.Delete(path);
        }
    }

    private void FileFailed(Exception e)
    {
        if (FileProblem is null && ToStderr)
        {
            Console.Error.WriteLine($"vexaldin: the log file {FilePath} cannot be written ({e.Message}); logging to stderr only");
        }
        FileProblem = e.Message;
        try
        {
            file?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // the handle is released all the same
        }
        file = null;
    }

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        // a message may carry text from a file; one line each, whatever it holds
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {PrintableText.OneLine(message)}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > RecentCapacity)
            {
                recent.RemoveRange(0, recent.Count - RecentCapacity);
            }
            WriteToFile(line);
            if (ToStderr)
            {
                try
                {
                    Console.Error.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a stderr that was closed (a program started with it shut) costs the copy there, not the game
                    ToStderr = false;
                }
            }
        }
    }

    private void WriteToFile(string line)
    {
        if (FilePath is null || (file is null && !TryOpen()))
        {
            return;
        }
        try
        {
            if (fileBytes >= MaxFileBytes)
            {
                file!.Dispose();
                file = null;
                if (!TryOpen())
                {
                    return;
                }
            }
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file!.Write(bytes);
            fileBytes += bytes.Length;
            FileProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFailed(e);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // nothing is buffered; closing cannot lose a line
            }
            file = null;
            FilePath = null;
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
