/*
 * Runs a tiny HTTP server on the loopback address and has the scene's Web.Fetch download from it,
 * to see how bad answers are reported. Serve answers on a background task while the test steps
 * frames on its own thread until the callback has run. The constructor starts the listener before
 * a test asks for Address, and Dispose stops it, which also ends the serving loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillaby.Engine.Tests;

/// <summary>Every download that goes wrong still answers, through the failure path, on the game thread.</summary>
public sealed class DownloadFailureTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private readonly HeadlessHost _host = new(1);

    public DownloadFailureTests() => _server.Start();

    public void Dispose()
    {
        _server.Stop();
        _host.Dispose();
    }

    private string Address => $"http://127.0.0.1:{((IPEndPoint)_server.LocalEndpoint).Port}/icon.png";

    /// <summary>Answers every request on the port with <paramref name="answer"/> (status line and headers).</summary>
    private void Serve(string answer) => _ = Task.Run(async () =>
    {
        while (true)
        {
            TcpClient client;
            // Stopping the listener makes the pending accept throw, which is the loop's only way
            // out.
            try { client = await _server.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                var s = client.GetStream();
                // the request's head, up to its empty line
                var head = new StringBuilder();
                var buf = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await s.ReadAsync(buf);
                    if (n == 0) break;
                    head.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                await s.WriteAsync(Encoding.ASCII.GetBytes(answer + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            }
        }
    });

    /// <summary>
    /// The relative 307 leads back to this same server, which gives the same answer again until the
    /// redirect limit is met. A null error means that some reason must be given, whatever its
    /// wording.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd", "redirected to a non-web address")]
    [InlineData("HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/icon.png", "redirected to a non-web address")]
    [InlineData("HTTP/1.1 307 Again\r\nLocation: /icon.png", "too many redirects")]
    [InlineData("HTTP/1.1 302 Found", "redirect without an address")]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: http://[::bad", null)]
    [InlineData("this is not HTTP", null)]
    public void A_download_that_goes_wrong_always_ends_in_the_failure_path(string head, string? error)
    {
        Serve(head);
        byte[]? got = null;
        string? why = null;
        int answers = 0;

        _host.Scene.Web.Fetch(Address, (b, e) => { got = b; why = e; answers++; }, timeoutSeconds: 10);
        // At most 1800 turns of 5 ms, about 9 s of waiting. Frames have to run, since the answer
        // is delivered on the game thread.
        for (int k = 0; k < 60 * 30 && answers == 0; k++)
        {
            Thread.Sleep(5);
            _host.Frame();
        }

        Assert.Equal(1, answers);
        Assert.Null(got);
        Assert.NotNull(why);
        if (error != null) Assert.Equal(error, why);
    }
}
