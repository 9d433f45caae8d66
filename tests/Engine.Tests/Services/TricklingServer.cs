/*
 * Gives HTTP client tests a server whose replies begin but practically never finish. The
 * constructor opens the port and starts the accept loop in the background; the loop hands each
 * connection to its own task, which reads the request headers, answers once and drips the body.
 * One cancellation source is shared by the accept, reads, writes and delays, so Dispose ends them
 * all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexaldin.Engine.Tests.Services;

/// <summary>
/// An HTTP server on a free loopback port that answers every request at once with its headers and then sends the
/// body a byte a second, for as long as the client listens.
/// </summary>
internal sealed class TricklingServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public TricklingServer()
    {
        // Must come before Serve and Url: port 0 lets the system choose, and the chosen number is
        // known only once the listener has started.
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/dav/";

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Trickle(client));
        }
    }

    private async Task Trickle(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var seen = new StringBuilder();
            var buffer = new byte[4096];
            // The blank line that ends the headers may be split over two reads, so the whole text
            // so far is searched.
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                {
                    return;
                }
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var status = seen.ToString().StartsWith("PROPFIND", StringComparison.Ordinal) ? "207 Multi-Status" : "200 OK";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 100000\r\nContent-Type: application/octet-stream\r\nETag: \"x\"\r\n\r\n"), stop.Token);
            // At a byte a second the promised 100000 bytes take nearly 28 hours.
            for (var i = 0; i < 100000; i++)
            {
                await stream.WriteAsync("<"u8.ToArray(), stop.Token);
                await Task.Delay(1000, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
