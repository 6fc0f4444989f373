/*
 * Downloads from a small HTTP server on the loopback address and checks the bytes, the errors, the
 * size limit, the timeout and the refusal of other schemes. The constructor starts the server and
 * its Serve loop, then an engine whose services allow 1000 bytes. Tests start a download through
 * App and usually pass it to Finish, which waits until it is done. Dispose ends the loop and
 * releases a request still held by the slow address.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Services;

public sealed class WebDownloadTests : IDisposable
{
    readonly HttpListener _server = new();
    readonly string _base;
    readonly Engine _engine;
    readonly CancellationTokenSource _stop = new();
    // The slow address answers only when the test is over, so its timeout always comes first.
    readonly TaskCompletionSource _over = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebDownloadTests()
    {
        int port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_base);
        _server.Start();
        _ = Task.Run(Serve);
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => { });
        _engine = TestEngine.New(reg);
        // Generous: a loaded machine must not turn a good answer into a timeout.
        InstallServices(TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Also called from the timeout test, after the constructor's call, to put a short timeout in
    /// place of the generous one.
    /// </summary>
    void InstallServices(TimeSpan timeout) => AppServices.Install(_engine, new AppSettings
    {
        PersistentDataPath = Path.GetTempPath(),
        MaxDownloadBytes = 1000,
        DownloadTimeout = timeout,
    });

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is stopped before returning because
    /// the HTTP server has to bind the same port.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Requests are served one after another, so a held slow request blocks the loop until Dispose.
    /// </summary>
    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the server makes the pending wait throw, which is the normal way out of the
            // loop.
            try { ctx = await _server.GetContextAsync(); } catch { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            try
            {
                switch (path)
                {
                    case "/gif":
                        await Write(ctx, new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61 });
                        break;
                    case "/big":
                        await Write(ctx, new byte[5000]);
                        break;
                    case "/big-unsized":
                        // A chunked answer carries no length, so the client finds out the size
                        // only by counting: the third block of 500 passes the limit of 1000. The
                        // sized case declares its 5000 bytes up front.
                        ctx.Response.SendChunked = true;
                        for (int i = 0; i < 10; i++) await ctx.Response.OutputStream.WriteAsync(new byte[500]);
                        ctx.Response.Close();
                        break;
                    case "/slow":
                        await _over.Task;
                        await Write(ctx, new byte[1]);
                        break;
                    default:
                        ctx.Response.StatusCode = 404;
                        ctx.Response.Close();
                        break;
                }
            }
            catch (Exception) { /* the client gave up */ }
        }
    }

    static async Task Write(HttpListenerContext ctx, byte[] body)
    {
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        // Cancelled before the slow request is released, so that the loop sees the stop when it
        // comes round again.
        _stop.Cancel();
        _over.TrySetResult();
        _server.Close();
        _engine.Dispose();
    }

    static WebDownload Finish(WebDownload d)
    {
        // 90 s is longer than the 60 s download timeout, so a stuck download reports its own error
        // before this wait gives up.
        var waited = Stopwatch.StartNew();
        while (!d.IsDone && waited.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(5);
        Assert.True(d.IsDone);
        return d;
    }

    [Fact]
    public void Bytes_arrive_from_an_http_address()
    {
        var d = Finish(App.Download(_base + "gif"));
        Assert.True(d.Succeeded);
        Assert.Null(d.Error);
        Assert.Equal("GIF89a", d.Text);
    }

    [Theory]
    [InlineData("big", "larger than 1000 bytes")]
    [InlineData("big-unsized", "larger than 1000 bytes")]
    [InlineData("missing", "404")]
    public void A_failed_download_gives_a_clear_error_and_no_bytes(string path, string error)
    {
        var d = Finish(App.Download(_base + path));
        Assert.False(d.Succeeded);
        Assert.Null(d.Bytes);
        Assert.Contains(error, d.Error);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void A_server_that_does_not_answer_times_out_with_the_same_words_in_any_culture(string culture)
    {
        // German would write the number as 0,3; the message must keep the point whatever the
        // culture.
        using var _ = new CultureScope(culture);
        InstallServices(TimeSpan.FromMilliseconds(300));
        var d = Finish(App.Download(_base + "slow"));
        Assert.False(d.Succeeded);
        Assert.Null(d.Bytes);
        Assert.Equal("no answer within 0.3 s", d.Error);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("jar:file:///data/app.apk!/assets/UserContent.txt")]
    [InlineData("/opt/freewheel/Data/UserContent.txt")]
    [InlineData("")]
    public void Only_http_and_https_are_fetched(string url)
    {
        var d = App.Download(url);
        // Checked without Finish: a refused address must already be done when Download returns.
        Assert.True(d.IsDone);
        Assert.Contains("is not an http or https address", d.Error);
    }
}
