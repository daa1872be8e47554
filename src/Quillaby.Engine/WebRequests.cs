namespace Quillaby.Engine;

/// <summary>Fetches bytes by address off the game thread; the answer arrives on it in a later frame.</summary>
public sealed class WebRequests
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Scene _scene;

    internal WebRequests(Scene scene) => _scene = scene;

    /// <summary>Set false (tests, simulator) to answer every request with an error and never touch the network.</summary>
    public bool Enabled { get; set; } = true;

    /// <param name="done">bytes and null on success; null and an error text on failure.</param>
    public void Fetch(string url, Action<byte[]?, string?> done, float timeoutSeconds = 10, int maxBytes = 4 << 20)
    {
        if (!Enabled) { _scene.Post(() => done(null, "network disabled")); return; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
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
                using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode) error = "HTTP " + (int)resp.StatusCode;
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
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
            {
                error = e is OperationCanceledException ? "timeout" : e.Message;
            }
            _scene.Post(() => done(bytes, error));
        });
    }
}
