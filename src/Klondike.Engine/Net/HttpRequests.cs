using System;

namespace Klondike.Engine.Net;

/// <summary>A host's HTTP requests: each GET starts here, and every finish is told to this host alone.</summary>
public sealed class HttpRequests
{
    /// <summary>Raised on the request's own thread whenever one of this host's requests has finished, so a host waiting out a still frame wakes for its answer.</summary>
    public event Action? Finished;

    /// <summary>Starts a GET of an http or https URL, with at most maxBytes of body.</summary>
    public HttpRequest Get(string url, int maxBytes) => HttpRequest.Start(url, maxBytes, 0, () => Finished?.Invoke());

    /// <summary>
    /// Starts a GET of a picture: its body is decoded off the main thread, before the request is
    /// done, into <see cref="HttpRequest.Picture"/> when it is a picture of at most maxSide pixels a side.
    /// </summary>
    public HttpRequest GetPicture(string url, int maxBytes, int maxSide) => HttpRequest.Start(url, maxBytes, maxSide, () => Finished?.Invoke());
}
