using System.Net.Sockets;
using System.Text;

namespace Vexaldin.Desktop.Tests;

/// <summary>The window tests' own X server lets in the holder of its cookie and nobody else.</summary>
public sealed class VirtualDisplayTests
{
    [XvfbFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheServerTurnsAwayAClientWithoutItsCookie()
    {
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(30));
        var wrong = (byte[])display.Cookie.Clone();
        wrong[0] ^= 0xFF;
        Assert.Equal(
            new[] { ("no cookie", false), ("another cookie", false), ("its cookie", true) },
            new[] { ("no cookie", Accepts(display, null)), ("another cookie", Accepts(display, wrong)), ("its cookie", Accepts(display, display.Cookie)) });
        // the file the clients are given holds the cookie, for this user alone
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(display.AuthorityFile)!) & (UnixFileMode)0b111_111_111);
    }

    /// <summary>The X protocol's opening: whether the server answers "success" to this cookie (or none).</summary>
    private static bool Accepts(VirtualDisplay display, byte[]? cookie)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + display.Name.TrimStart(':')));
        var name = cookie is null ? Array.Empty<byte>() : Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1");
        var data = cookie ?? Array.Empty<byte>();
        var request = new List<byte> { (byte)'l', 0, 11, 0, 0, 0, (byte)name.Length, 0, (byte)data.Length, 0, 0, 0 };
        request.AddRange(Padded(name));
        request.AddRange(Padded(data));
        socket.Send(request.ToArray());
        socket.ReceiveTimeout = 10_000;
        var answer = new byte[1];
        Assert.Equal(1, socket.Receive(answer));
        return answer[0] == 1;
    }

    private static byte[] Padded(byte[] b)
    {
        var p = new byte[(b.Length + 3) / 4 * 4];
        b.CopyTo(p, 0);
        return p;
    }
}

/// <summary>A test that starts an Xvfb of its own: skipped where none is installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.ServerPath is null)
        {
            Skip = "Xvfb is not installed";
        }
    }
}
