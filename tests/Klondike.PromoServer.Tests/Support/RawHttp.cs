using System;
using System.Globalization;
using System.IO;
using System.Net.Sockets;
using System.Text;
using System.Threading.Tasks;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// Sends a request line exactly as written. HttpClient would tidy dot segments and escapes away before
/// sending, which is the very input the path checks must see.
/// </summary>
internal static class RawHttp
{
    public static async Task<int> GetStatusAsync(Uri baseAddress, string target)
    {
        using TcpClient tcp = new TcpClient();
        await tcp.ConnectAsync(baseAddress.Host, baseAddress.Port);
        using NetworkStream stream = tcp.GetStream();
        string request = "GET " + target + " HTTP/1.1\r\nHost: " + baseAddress.Authority + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using StreamReader reader = new StreamReader(stream, Encoding.ASCII);
        string statusLine = await reader.ReadLineAsync() ?? throw new IOException("no answer");
        // "HTTP/1.1 404 Not Found"
        string[] parts = statusLine.Split(' ');
        return int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
