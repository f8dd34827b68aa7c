using System.Net.Sockets;
using System.Net;
using System.Text;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>What the test server does with one request.</summary>
public sealed record ServerAnswer(int Status = 200, string Reason = "OK", byte[]? Body = null, bool Close = false, int DelayMs = 0, long? ClaimedLength = null,
    string? Location = null)
{
    public static ServerAnswer Text(string body) => new(Body: Encoding.UTF8.GetBytes(body));

    /// <summary>A redirect to <paramref name="location"/>.</summary>
    public static ServerAnswer Redirect(string location) => new(302, "Found", Location: location);
}

/// <summary>
/// A minimal HTTP/1.1 server on the loopback address for the tests of the HTTP reply source: one
/// request per connection, answered as the handler says (a reply, a status, a closed connection, a
/// reply held back). It serves a bounded number of connections and stops when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int MostConnections = 200;
    private const int MostHeaderBytes = 64 * 1024;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, ServerAnswer> handler;
    private readonly Task loop;
    private readonly List<string> targets = [];

    public LoopbackServer(Func<string, ServerAnswer> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>The endpoint address the builder would use, on this server.</summary>
    public string Endpoint => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/api/horizons.api";

    /// <summary>The request targets (path and query) received so far.</summary>
    public List<string> Targets
    {
        get
        {
            lock (targets)
                return [.. targets];
        }
    }

    private async Task AcceptAsync()
    {
        var open = new List<Task>();
        try
        {
            for (int n = 0; n < MostConnections; n++)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                open.Add(Task.Run(() => ServeAsync(client)));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
        }
        await Task.WhenAll(open).ConfigureAwait(false);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? target = await ReadTargetAsync(stream).ConfigureAwait(false);
                if (target == null)
                    return;
                lock (targets)
                    targets.Add(target);
                ServerAnswer answer = handler(target);
                if (answer.DelayMs > 0)
                    await Task.Delay(answer.DelayMs, stop.Token).ConfigureAwait(false);
                if (answer.Close)
                    return;
                byte[] body = answer.Body ?? [];
                string head = string.Format(CultureInfo.InvariantCulture,
                    "HTTP/1.1 {0} {1}\r\nContent-Type: text/plain\r\nContent-Length: {2}\r\n{3}Connection: close\r\n\r\n",
                    answer.Status, answer.Reason, answer.ClaimedLength ?? body.Length,
                    answer.Location == null ? "" : "Location: " + answer.Location + "\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
                if (answer.ClaimedLength == null)
                    await stream.WriteAsync(body, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The target of the request line, once the whole head has arrived; null for a connection that sends none.</summary>
    private async Task<string?> ReadTargetAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        byte[] buffer = new byte[4096];
        while (head.Count < MostHeaderBytes)
        {
            int n = await stream.ReadAsync(buffer, stop.Token).ConfigureAwait(false);
            if (n == 0)
                return null;
            head.AddRange(buffer.AsSpan(0, n));
            string text = Encoding.ASCII.GetString([.. head]);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
                continue;
            string[] requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return requestLine.Length == 3 ? requestLine[1] : null;
        }
        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(10));
        stop.Dispose();
    }
}
