using System;

namespace Klondike.Platform.Net;

/// <summary>A host's HTTP requests: each GET starts here, and every finish is told to this host alone.</summary>
public sealed class HttpRequests
{
    /// <summary>Raised on the request's own thread whenever one of this host's requests has finished, so a still table wakes for its answer.</summary>
    public event Action? Finished;

    /// <summary>Starts a GET of an http or https URL, with at most maxBytes of body.</summary>
    public HttpRequest Get(string url, int maxBytes) => HttpRequest.Start(url, maxBytes, () => Finished?.Invoke());
}
