namespace Vexaldin.Engine.Storage;

/// <summary>
/// One game per data folder: "vexaldin.lock" in the folder, held open without sharing for as long as the game
/// runs (on Linux an flock). The system lets go of it when the process ends however it ends, so a crash never
/// leaves the folder locked. Two games on one folder would overwrite each other's saves unseen.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vexaldin.lock";

    private readonly FileStream held;

    private DataFolderLock(FileStream held) => this.held = held;

    /// <summary>The lock of <paramref name="folder"/>, or null with the reason when another game holds it (or it cannot be taken).</summary>
    public static DataFolderLock? TryTake(string folder, out string problem, out bool heldByAnother)
    {
        var path = Path.Combine(folder, FileName);
        heldByAnother = false;
        try
        {
            if (RegularFile.IsLink(path))
            {
                // a lock through a link would lock some other file
                File.Delete(path);
            }
            try
            {
                RegularFile.OpenRead(path, followLinks: false).Dispose();
            }
            catch (NotRegularFileException) when (!Directory.Exists(path))
            {
                File.Delete(path); // a FIFO here would hold the open forever
            }
            catch (FileNotFoundException)
            {
            }
            // opened to read only, so a folder that cannot be written (where the file is left from before) still locks
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            problem = "";
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldByAnother = true;
            problem = $"another Vexaldin is running on the data folder {folder}; close it first";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked ({e.Message})";
            return null;
        }
    }

    // EWOULDBLOCK of the lock on Linux (11) and macOS (35); a sharing violation on Windows
    private static bool IsHeld(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose() => held.Dispose();
}
