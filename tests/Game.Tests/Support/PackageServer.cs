using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// A package server on the loopback interface for download tests: it answers GET /{path} with the bytes set for
/// that path, and can be told to fail in ways a real network does: a status code, a response that comes slowly,
/// a connection cut in the middle of the body. It counts the requests it got per path.
/// </summary>
public sealed class PackageServer : IDisposable
{
    /// <summary>How one answer goes wrong (or not).</summary>
    public sealed record Fault
    {
        public int Status { get; init; } = 200;
        /// <summary>Bytes of the body sent before the connection is closed (the full length is announced).</summary>
        public int? CutAfter { get; init; }
        /// <summary>The body goes out in pieces of this size with this pause between them.</summary>
        public int ChunkSize { get; init; } = 64 * 1024;
        public TimeSpan ChunkDelay { get; init; }
    }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<Fault>> _faults = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _requests = new(StringComparer.Ordinal);
    readonly object _lock = new();

    public PackageServer()
    {
        _listener.Start();
        _ = Task.Run(Accept);
    }

    /// <summary>The server's address, ending with "/" (as the game's server address does).</summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Serve(string path, byte[] body)
    {
        lock (_lock) _files[path] = body;
    }

    /// <summary>The next answers for the path go wrong as listed, one fault per request; then it answers well.</summary>
    public void FailNext(string path, params Fault[] faults)
    {
        lock (_lock)
        {
            if (!_faults.TryGetValue(path, out var q)) _faults[path] = q = new Queue<Fault>();
            foreach (var f in faults) q.Enqueue(f);
        }
    }

    /// <summary>Every answer for the path goes out like this from now on.</summary>
    public Fault? Always { get; set; }

    public int Requests(string path)
    {
        lock (_lock) return _requests.GetValueOrDefault(path);
    }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
                    head.Append((char)buffer[0]);
                }
                var path = head.ToString().Split(' ')[1].TrimStart('/');
                byte[]? body;
                Fault fault;
                lock (_lock)
                {
                    _requests[path] = _requests.GetValueOrDefault(path) + 1;
                    _files.TryGetValue(path, out body);
                    fault = _faults.TryGetValue(path, out var q) && q.Count > 0 ? q.Dequeue() : Always ?? new Fault();
                }
                int status = body is null ? 404 : fault.Status;
                if (status != 200) body = Encoding.ASCII.GetBytes("no");
                var header = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 404 ? "Not Found" : "Error")}\r\n"
                    + $"Content-Length: {body!.Length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                int limit = status == 200 && fault.CutAfter is { } cut ? Math.Min(cut, body.Length) : body.Length;
                for (int sent = 0; sent < limit;)
                {
                    int n = Math.Min(fault.ChunkSize, limit - sent);
                    await stream.WriteAsync(body.AsMemory(sent, n), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    sent += n;
                    if (fault.ChunkDelay > TimeSpan.Zero && sent < limit) await Task.Delay(fault.ChunkDelay, _stop.Token);
                }
                if (limit < body.Length) client.Client.LingerState = new LingerOption(true, 0);   // a reset, not a clean end
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
