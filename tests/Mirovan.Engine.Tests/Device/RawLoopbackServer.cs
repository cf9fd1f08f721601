using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mirovan.Engine.Tests.Device;

/// <summary>
/// A bare TCP listener on 127.0.0.1 for answers no well-behaved server gives: it reads each request's head and
/// then lets the test write the answer byte for byte (a body of gigabytes, no headers at all, a stall mid-body).
/// Whatever the test's answer still waits for ends when the server is disposed.
/// </summary>
internal sealed class RawLoopbackServer : IDisposable
{
    private const int ZeroBlockBytes = 64 * 1024;

    private static readonly byte[] s_headEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, CancellationToken, Task> _answer;
    private readonly List<TcpClient> _clients = [];
    private readonly Lock _gate = new();
    private readonly Task _accepting;
    private int _requestsRead;

    public RawLoopbackServer(Func<Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        BaseUrl = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = AcceptAsync();
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    /// <summary>Requests whose head has arrived whole.</summary>
    public int RequestsRead => Volatile.Read(ref _requestsRead);

    /// <summary>A 200 answer of <paramref name="length"/> zero bytes, announced by its Content-Length or sent in chunks without one.</summary>
    public static async Task WriteZerosAsync(Stream stream, long length, bool chunked, CancellationToken cancel)
    {
        string framing = chunked ? "Transfer-Encoding: chunked" : string.Create(CultureInfo.InvariantCulture, $"Content-Length: {length}");
        await WriteTextAsync(stream, $"HTTP/1.1 200 OK\r\n{framing}\r\n\r\n", cancel);
        byte[] zeros = new byte[ZeroBlockBytes];
        for (long sent = 0; sent < length;)
        {
            int block = (int)System.Math.Min(zeros.Length, length - sent);
            if (chunked)
            {
                await WriteTextAsync(stream, block.ToString("x", CultureInfo.InvariantCulture) + "\r\n", cancel);
            }

            await stream.WriteAsync(zeros.AsMemory(0, block), cancel);
            if (chunked)
            {
                await WriteTextAsync(stream, "\r\n", cancel);
            }

            sent += block;
        }

        if (chunked)
        {
            await WriteTextAsync(stream, "0\r\n\r\n", cancel);
        }

        await stream.FlushAsync(cancel);
    }

    public static async Task WriteTextAsync(Stream stream, string text, CancellationToken cancel) =>
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), cancel);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_gate)
        {
            foreach (TcpClient client in _clients)
            {
                client.Dispose();
            }
        }

        _accepting.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_gate)
            {
                _clients.Add(client);
            }

            _ = ServeAsync(client, _stop.Token);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            await ReadHeadAsync(stream, stop);
            Interlocked.Increment(ref _requestsRead);
            await _answer(stream, stop);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client hung up (it cut the answer off or gave up), or the server stops.
        }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>Reads up to the blank line that ends a request's head (the requests of these tests carry no body).</summary>
    private static async Task ReadHeadAsync(Stream stream, CancellationToken stop)
    {
        byte[] one = new byte[1];
        int matched = 0;
        while (matched < s_headEnd.Length)
        {
            if (await stream.ReadAsync(one, stop) == 0)
            {
                throw new IOException("The client closed the connection before its request's head ended.");
            }

            matched = one[0] == s_headEnd[matched] ? matched + 1 : one[0] == s_headEnd[0] ? 1 : 0;
        }
    }
}
