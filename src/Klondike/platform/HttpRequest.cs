using System;
using System.IO;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Platform;

/// <summary>
/// One HTTP GET running in the background; a frame task waits for it with <see cref="Done"/>.
/// Every request has a time limit and a size limit, and any failure ends up in <see cref="Error"/>.
/// </summary>
public sealed class HttpRequest
{
    /// <summary>Requests give up after this long.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private volatile bool isDone;
    private byte[]? body;
    private string? error;

    private HttpRequest(string url, int maxBytes)
    {
        Url = url;
        MaxBytes = maxBytes;
    }

    public string Url { get; }

    public int MaxBytes { get; }

    public bool IsDone => isDone;

    /// <summary>The failure text, or null when the request succeeded.</summary>
    public string? Error => isDone ? error : null;

    public byte[]? Body => isDone ? body : null;

    public string Text => Body == null ? string.Empty : Encoding.UTF8.GetString(Body);

    /// <summary>Waits until the request has finished; the finish wakes a backend that waits for input.</summary>
    public Wait Done => Wait.UntilWoken(() => isDone);

    /// <summary>Raised on the request's own thread whenever a request has finished, so a still table wakes for its answer.</summary>
    public static event Action? Finished;

    /// <summary>Starts a GET of an http or https URL, with at most maxBytes of body.</summary>
    public static HttpRequest Get(string url, int maxBytes)
    {
        var request = new HttpRequest(url, maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(null, "Unsupported URL: " + url);
            return request;
        }

        _ = request.RunAsync(uri);
        return request;
    }

    /// <summary>The body decoded as a picture, or null when it is not one (decoded by managed code only).</summary>
    public Bitmap? GetPicture(int maxSide = 4096) => Pictures.Decode(Body, maxSide);

    private async Task RunAsync(Uri uri)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Finish(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                Finish(null, "Response too large");
                return;
            }

            using Stream stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    Finish(null, "Response too large");
                    return;
                }

                buffer.Write(chunk, 0, read);
            }

            Finish(buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            Finish(null, "Request timeout");
        }
        catch (HttpRequestException failure)
        {
            Finish(null, failure.Message);
        }
        catch (IOException failure)
        {
            Finish(null, failure.Message);
        }
    }

    private void Finish(byte[]? content, string? failure)
    {
        body = content;
        error = failure;
        isDone = true;
        Finished?.Invoke();
    }
}
