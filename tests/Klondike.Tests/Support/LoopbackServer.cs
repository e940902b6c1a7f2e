using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Tests.Support;

/// <summary>A tiny HTTP server on loopback that answers each path with what the test asks for.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, (int Status, string Type, byte[] Body)> answers = new();
    private readonly ConcurrentDictionary<string, string> redirects = new();

    public LoopbackServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The base address, without a trailing slash.</summary>
    public string Address { get; }

    /// <summary>Paths with their query, in the order they were asked for.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void Answer(string path, string body, string type = "text/xml", int status = 200) => answers[path] = (status, type, Encoding.UTF8.GetBytes(body));

    public void Answer(string path, byte[] body, string type = "image/png", int status = 200) => answers[path] = (status, type, body);

    /// <summary>Answers the path with "302 Found" and the given Location.</summary>
    public void Redirect(string path, string location) => redirects[path] = location;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            using NetworkStream stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            string? requestLine = reader.ReadLine();
            while (!string.IsNullOrEmpty(reader.ReadLine()))
            {
            }

            string target = requestLine?.Split(' ')[1] ?? "/";
            Requests.Enqueue(target);
            string path = target.Split('?')[0];
            (int status, string type, byte[] body) = answers.TryGetValue(path, out var found) ? found : (404, "text/plain", Encoding.ASCII.GetBytes("not here"));
            string location = string.Empty;
            if (redirects.TryGetValue(path, out string? redirect))
            {
                (status, type, body, location) = (302, "text/plain", Array.Empty<byte>(), "Location: " + redirect + "\r\n");
            }

            string reason = status switch { 200 => "OK", 302 => "Found", _ => "Not Found" };
            string head = $"HTTP/1.1 {status} {reason}\r\n{location}Content-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            byte[] headBytes = Encoding.ASCII.GetBytes(head);
            stream.Write(headBytes, 0, headBytes.Length);
            stream.Write(body, 0, body.Length);
        }
    }
}
