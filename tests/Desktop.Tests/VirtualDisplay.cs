using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// A private Xvfb for one window run. The server picks a free display number itself (<c>-displayfd</c>) and
/// reports it once it accepts connections, so runs beside other X servers, or beside each other, never race for
/// a number the way <c>xvfb-run -a</c> does. It listens on its local socket only and lets in only the holder of
/// its cookie (a fresh random one per server, in a folder only this user can read), so no other local user can
/// watch or drive the window while a test runs.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const string Cookie_Kind = "MIT-MAGIC-COOKIE-1";

    // an entry of this family holds for any host: the client finds it for the local socket
    private const ushort Family_Wild = 0xFFFF;

    private readonly Process server;
    private readonly DirectoryInfo folder;

    private VirtualDisplay(Process server, string name, DirectoryInfo folder, byte[] cookie)
    {
        this.server = server;
        this.folder = folder;
        Name = name;
        Cookie = cookie;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>The file for XAUTHORITY: the server's cookie for this display.</summary>
    public string AuthorityFile => Path.Combine(folder.FullName, "Xauthority");

    /// <summary>The cookie the server lets in.</summary>
    public byte[] Cookie { get; }

    public static string? ServerPath => Launcher.FindOnPath("Xvfb");

    /// <summary>Starts the server and waits until it is ready; throws with the server's own words when it cannot start.</summary>
    public static VirtualDisplay Start(TimeSpan timeout)
    {
        var path = ServerPath ?? throw new InvalidOperationException("Xvfb is not installed");
        // created readable by this user alone
        var folder = Directory.CreateTempSubdirectory("vexaldin-x-");
        var cookie = RandomNumberGenerator.GetBytes(16);
        var authority = Path.Combine(folder.FullName, "Xauthority");
        // the server reads every cookie of the file whatever its display number, which is not known yet
        WriteAuthority(authority, "", cookie);
        var psi = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the number is written to standard output when the server is ready; 24-bit like a desktop, the size of the window
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-auth", authority })
        {
            psi.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch
        {
            folder.Delete(recursive: true);
            throw;
        }
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || !int.TryParse(line.Result, out var number))
        {
            Stop(p, folder);
            lock (errors)
            {
                throw new InvalidOperationException($"Xvfb did not start in {timeout.TotalSeconds} s:\n{errors}");
            }
        }
        // the clients look the cookie up by display number; the same cookie, now under the number
        var numbered = authority + ".new";
        WriteAuthority(numbered, number.ToString(System.Globalization.CultureInfo.InvariantCulture), cookie);
        File.Move(numbered, authority, overwrite: true);
        return new VirtualDisplay(p, ":" + number, folder, cookie);
    }

    public void Dispose() => Stop(server, folder);

    /// <summary>An authority file of one entry: family, address, display number, kind and cookie, each with its length.</summary>
    private static void WriteAuthority(string path, string number, byte[] cookie)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        Span<byte> two = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(two, Family_Wild);
        file.Write(two);
        foreach (var field in new[] { Array.Empty<byte>(), Encoding.ASCII.GetBytes(number), Encoding.ASCII.GetBytes(Cookie_Kind), cookie })
        {
            BinaryPrimitives.WriteUInt16BigEndian(two, (ushort)field.Length);
            file.Write(two);
            file.Write(field);
        }
    }

    private static void Stop(Process p, DirectoryInfo folder)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // it had gone already
        }
        p.Dispose();
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // a temporary folder left behind is harmless
        }
    }
}
