namespace Quillaby.Engine;

/// <summary>Fetches bytes by address off the game thread; the answer arrives on it in a later frame.</summary>
public sealed class WebRequests
{
    // Redirects are followed here, one by one, so that each new address is checked like the first.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    public const int MaxRedirects = 5;
    private readonly Scene _scene;

    internal WebRequests(Scene scene) => _scene = scene;

    /// <summary>Set false (tests, simulator) to answer every request with an error and never touch the network.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The answer from the address, following at most <see cref="MaxRedirects"/> redirects, each only
    /// to another web address; or none and why.</summary>
    private static async Task<(HttpResponseMessage? resp, string? error)> Get(Uri uri, CancellationToken stop)
    {
        for (int hops = 0; ; hops++)
        {
            var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            if (!IsRedirect(resp)) return (resp, null);
            var loc = resp.Headers.Location;
            resp.Dispose();
            if (loc == null) return (null, "redirect without an address");
            var next = loc.IsAbsoluteUri ? loc : new Uri(uri, loc);
            if (!IsWeb(next)) return (null, "redirected to a non-web address");
            if (hops >= MaxRedirects) return (null, "too many redirects");
            uri = next;
        }
    }

    private static bool IsWeb(Uri u) => u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp;

    private static bool IsRedirect(HttpResponseMessage r) => (int)r.StatusCode is 301 or 302 or 303 or 307 or 308;

    /// <param name="done">bytes and null on success; null and an error text on failure.</param>
    public void Fetch(string url, Action<byte[]?, string?> done, float timeoutSeconds = 10, int maxBytes = 4 << 20)
    {
        if (!Enabled) { _scene.Post(() => done(null, "network disabled")); return; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            _scene.Post(() => done(null, "bad address"));
            return;
        }
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            string? error = null;
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
                var (got, refused) = await Get(uri, cts.Token).ConfigureAwait(false);
                using var resp = got;
                if (resp == null) error = refused;
                else if (!resp.IsSuccessStatusCode) error = "HTTP " + (int)resp.StatusCode;
                else if (resp.Content.Headers.ContentLength > maxBytes) error = "too large";
                else
                {
                    await using var s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    using var ms = new MemoryStream();
                    var buf = new byte[81920];
                    int n;
                    while ((n = await s.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
                    {
                        if (ms.Length + n > maxBytes) { error = "too large"; break; }
                        ms.Write(buf, 0, n);
                    }
                    if (error == null) bytes = ms.ToArray();
                }
            }
            // Whatever goes wrong, the answer still comes: the caller's failure path is the only way out.
            catch (Exception e)
            {
                bytes = null;
                error = e is OperationCanceledException ? "timeout" : e.GetType().Name + ": " + e.Message;
            }
            _scene.Post(() => done(bytes, error));
        });
    }
}
