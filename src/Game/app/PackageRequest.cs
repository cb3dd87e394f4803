using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// A request for one version of a package: served from the cache when a good copy of that version is there, else
/// downloaded over HTTP, streamed to a file with its progress, checked against the hash and kept in the cache.
/// The work runs off the main thread; the main thread polls <see cref="isDone"/>, then reads <see cref="error"/>
/// (null on success) or <see cref="archive"/>. A response that sends nothing for <see cref="StallTimeout"/> fails.
/// </summary>
public sealed class PackageRequest : IDisposable
{
    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(20);

    readonly HttpClient _client;
    readonly PackageCache _cache;
    readonly CancellationTokenSource _cancel = new();
    Task? _task;
    long _received, _length = -1;
    volatile bool _done;
    volatile string? _error;
    volatile PackageArchive? _archive;

    public PackageRequest(string url, string name, string hash, PackageCache cache, HttpClient? client = null)
    {
        this.url = url;
        this.name = name;
        this.hash = hash;
        _cache = cache;
        _client = client ?? Http.Client;
    }

    public string url { get; }
    public string name { get; }
    public string hash { get; }

    public bool isDone => _done;
    /// <summary>The error text of a failed request (network, HTTP status or a refused package); null otherwise.</summary>
    public string? error => _done ? _error : null;
    public PackageArchive? archive => _done ? _archive : null;
    /// <summary>Whether the package came from the cache without the network.</summary>
    public bool fromCache { get; private set; }

    /// <summary>0 to 1: the share of the response received so far (0 while its length is unknown), 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (_done) return 1f;
            long length = Interlocked.Read(ref _length);
            return length <= 0 ? 0f : Math.Clamp((float)Interlocked.Read(ref _received) / length, 0f, 1f);
        }
    }

    /// <summary>Starts the request (once).</summary>
    public PackageRequest Send()
    {
        _task ??= Task.Run(Run);
        return this;
    }

    async Task Run()
    {
        try
        {
            var cached = _cache.TryOpen(name, hash);
            if (cached is not null)
            {
                fromCache = true;
                _archive = cached;
                return;
            }
            var file = _cache.NewDownloadFile(name, hash);
            try
            {
                await Download(file).ConfigureAwait(false);
                _archive = _cache.Keep(file, name, hash);
            }
            finally
            {
                if (File.Exists(file)) File.Delete(file);
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            _error = "The download of the package \"" + name + "\" was cancelled.";
        }
        catch (OperationCanceledException)
        {
            _error = $"The download of the package \"{name}\" stalled: nothing came for {StallTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} seconds.";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or PackageException or InvalidOperationException or UnauthorizedAccessException)
        {
            _error = e is PackageException ? e.Message : $"The download of the package \"{name}\" from {url} failed: {e.Message}";
        }
        finally
        {
            _done = true;
        }
    }

    async Task Download(string file)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        stall.CancelAfter(StallTimeout);
        using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        long? length = response.Content.Headers.ContentLength;
        if (length > PackageArchive.MaxTotalBytes)
            throw new PackageException($"The package \"{name}\" is refused: the server sends {length} bytes, more than {PackageArchive.MaxTotalBytes}.");
        Interlocked.Exchange(ref _length, length ?? -1);
        await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
        await using var output = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        var buffer = new byte[81920];
        while (true)
        {
            stall.CancelAfter(StallTimeout);
            int n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
            if (n == 0) break;
            long total = Interlocked.Add(ref _received, n);
            if (total > PackageArchive.MaxTotalBytes)
                throw new PackageException($"The package \"{name}\" is refused: the server sends more than {PackageArchive.MaxTotalBytes} bytes.");
            await output.WriteAsync(buffer.AsMemory(0, n), stall.Token).ConfigureAwait(false);
        }
        if (length is { } expected && Interlocked.Read(ref _received) != expected)
            throw new IOException($"the connection was cut after {Interlocked.Read(ref _received)} of {expected} bytes");
        await output.FlushAsync(stall.Token).ConfigureAwait(false);
        output.Flush(true);
    }

    /// <summary>Stops a running request and releases it.</summary>
    public void Dispose()
    {
        if (!_done) _cancel.Cancel();
    }
}
