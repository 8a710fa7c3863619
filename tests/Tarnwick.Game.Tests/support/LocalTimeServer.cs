using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnwick.Game.Tests.support;

/// <summary>
/// A web server on the loopback only, for the network time: it answers every request with one
/// canned response (null: it reads the request and never answers, holding the connection open).
/// Its address goes to the game as its SERVER; nothing reaches past this machine.
/// </summary>
public sealed class LocalTimeServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? response;
    private readonly List<TcpClient> held = [];
    private int requests;

    /// <param name="response">The whole response, status line to blank line; null never answers.</param>
    public LocalTimeServer(string? response)
    {
        this.response = response is null ? null : Encoding.ASCII.GetBytes(response);
        listener.Start();
        _ = Serve();
    }

    /// <summary>A response of <paramref name="status"/> with these header lines and an empty body.</summary>
    public static string Response(string status, params string[] headers) =>
        $"HTTP/1.1 {status}\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "Content-Length: 0\r\nConnection: close\r\n\r\n";

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>Requests read so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    private async Task Serve()
    {
        while (true)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            _ = Answer(client);
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var seen = new StringBuilder();
            var buffer = new byte[1024];
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref requests);
            if (response is null)
            {
                lock (held) held.Add(client);
                return;
            }
            await stream.WriteAsync(response);
            client.Close();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            client.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held) held.ForEach(c => c.Close());
    }
}
