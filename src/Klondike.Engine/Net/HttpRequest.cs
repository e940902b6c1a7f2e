using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Klondike.Engine.Raster;
using Klondike.Engine.Tasks;

namespace Klondike.Engine.Net;

/// <summary>
/// One HTTP GET running in the background, started through the host's <see cref="HttpRequests"/>; a frame task waits for it with <see cref="Done"/>.
/// Every request has a time limit and a size limit, and any failure ends up in <see cref="Error"/>.
/// </summary>
public sealed class HttpRequest
{
    /// <summary>Requests give up after this long.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>At most this many redirects are followed, each one checked like the first address.</summary>
    public const int MAX_REDIRECTS = 3;

    // Redirects are followed here, not by the handler, so each new address passes the same scheme check.
    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Action finished;
    private readonly int pictureSide;
    private volatile bool isDone;
    private byte[]? body;
    private Bitmap? picture;
    private string? error;

    private HttpRequest(string url, int maxBytes, int pictureSide, Action finished)
    {
        Url = url;
        MaxBytes = maxBytes;
        this.pictureSide = pictureSide;
        this.finished = finished;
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

    /// <summary>
    /// For a request started as a picture: the body decoded, or null when it is not a picture or
    /// either side is over the limit the request was started with. Decoded on the request's own
    /// thread before it is done, so no frame waits for a decoder.
    /// </summary>
    public Bitmap? Picture => isDone ? picture : null;

    /// <summary>
    /// Starts a GET of an http or https URL, with at most maxBytes of body, decoded as a picture of
    /// at most pictureSide pixels a side when that is above 0; the callback runs on the request's
    /// own thread once it has finished.
    /// </summary>
    internal static HttpRequest Start(string url, int maxBytes, int pictureSide, Action finished)
    {
        var request = new HttpRequest(url, maxBytes, pictureSide, finished);
        if (!IsWebAddress(url, out Uri? uri))
        {
            request.Finish(null, "Unsupported URL: " + url);
            return request;
        }

        _ = request.RunAsync(uri);
        return request;
    }

    private static bool IsWebAddress(string url, [NotNullWhen(true)] out Uri? uri)
    {
        return Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    // Every way out ends the request, done or failed, so a waiting frame task always goes on.
    private async Task RunAsync(Uri uri)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            // The time limit holds even for a step of the client that does not listen to the token.
            Finish(await FetchAsync(uri, cancel.Token).WaitAsync(Timeout).ConfigureAwait(false), null);
        }
        catch (Exception failure) when (failure is OperationCanceledException or TimeoutException)
        {
            Finish(null, "Request timeout");
        }
        catch (Exception failure) when (failure is RequestFailedException or HttpRequestException or IOException)
        {
            Finish(null, failure.Message);
        }
        catch (Exception failure)
        {
            Finish(null, failure.GetType().Name + ": " + failure.Message);
        }
    }

    private async Task<byte[]> FetchAsync(Uri uri, CancellationToken cancel)
    {
        for (int redirects = 0; ; redirects++)
        {
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location != null)
            {
                if (redirects == MAX_REDIRECTS)
                {
                    throw new RequestFailedException("Too many redirects");
                }

                string next = new Uri(uri, response.Headers.Location).AbsoluteUri;
                if (!IsWebAddress(next, out Uri? target))
                {
                    throw new RequestFailedException("Redirect refused: " + next);
                }

                uri = target;
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                throw new RequestFailedException($"HTTP/1.1 {status} {response.ReasonPhrase}");
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                throw new RequestFailedException("Response too large");
            }

            using Stream stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    throw new RequestFailedException("Response too large");
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
    }

    private void Finish(byte[]? content, string? failure)
    {
        if (content != null && pictureSide > 0)
        {
            picture = Pictures.Decode(content, pictureSide);
        }

        body = content;
        error = failure;
        isDone = true;
        finished();
    }

    /// <summary>A failure with the text the request reports as its error.</summary>
    private sealed class RequestFailedException : Exception
    {
        public RequestFailedException(string message)
            : base(message)
        {
        }
    }
}
