using System.Globalization;
using System.Net.Http.Headers;

namespace Freewheel.Platform.Services;

/// <summary>
/// A download of bytes over http or https, running in the background. Components poll <see cref="IsDone"/>
/// (for instance with <c>Wait.Until(() => download.IsDone)</c>); then either <see cref="Bytes"/> or
/// <see cref="Error"/> is set.
/// </summary>
public sealed class WebDownload
{
    volatile bool _done;
    byte[]? _bytes;
    string? _error;

    public string Address { get; }
    public bool IsDone => _done;
    /// <summary>The downloaded bytes once done without error; null otherwise.</summary>
    public byte[]? Bytes => _done ? _bytes : null;
    /// <summary>A one-line reason once done with an error; null otherwise.</summary>
    public string? Error => _done ? _error : null;
    public bool Succeeded => _done && _error == null;
    /// <summary>The bytes read as UTF-8 text ("" when there are none).</summary>
    public string Text => Bytes is { } b ? System.Text.Encoding.UTF8.GetString(b) : "";

    internal WebDownload(string address) { Address = address; }

    internal static WebDownload Failed(string address, string error)
    {
        var d = new WebDownload(address);
        d.Finish(null, error);
        return d;
    }

    void Finish(byte[]? bytes, string? error)
    {
        _bytes = bytes;
        _error = error;
        _done = true;
    }

    internal async Task RunAsync(HttpClient client, Uri uri, long maxBytes, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Finish(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                Finish(null, $"the download is larger than {maxBytes} bytes");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    Finish(null, $"the download is larger than {maxBytes} bytes");
                    return;
                }
                buffer.Write(chunk, 0, n);
            }
            Finish(buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            Finish(null, string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.#} s"));
        }
        catch (HttpRequestException e)
        {
            Finish(null, $"the download failed: {e.Message}");
        }
        catch (IOException e)
        {
            Finish(null, $"the download broke off: {e.Message}");
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the game's wait must end.
            Finish(null, $"the download failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
