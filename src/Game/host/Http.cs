namespace Qelvar.GameCore;

/// <summary>
/// The game's HTTP client (the standard one, shared by every request of the run): connections time out after
/// <see cref="ConnectTimeout"/>; the callers bound how long a response may stall.
/// </summary>
public static class Http
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    static readonly Lazy<HttpClient> _client = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = ConnectTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    public static HttpClient Client => _client.Value;
}
