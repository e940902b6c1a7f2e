using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;

namespace Klondike.Bench;

/// <summary>A process the load bench drives: the published promotion server, or nginx serving the same content.</summary>
public sealed class LoadTarget
{
    private readonly Process process;

    private LoadTarget(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>Where it listens, e.g. http://127.0.0.1:40123.</summary>
    public string Address { get; }

    /// <summary>The published server on a free port; on PostgreSQL when a connection string is given, handed over in its environment.</summary>
    public static LoadTarget PromoServer(string executable, string dataFolder, string? database, string cores)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add(executable);
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add("--Promo:DataFolder=" + dataFolder);
        if (database != null)
        {
            start.Environment["Promo__Database"] = database;
        }

        Process server = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        while (server.StandardOutput.ReadLine() is string line)
        {
            Match listening = Regex.Match(line, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (listening.Success)
            {
                _ = server.StandardOutput.ReadToEndAsync();
                return new LoadTarget(server, listening.Groups[1].Value);
            }
        }

        throw new InvalidOperationException("the server ended before it listened");
    }

    /// <summary>nginx with a configuration of its own: the content folder as it is, no access log, a worker per core it is given.</summary>
    public static LoadTarget Nginx(string content, string folder, int port, string cores, int coreCount)
    {
        Directory.CreateDirectory(folder);
        string configuration = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(configuration, string.Join('\n',
            "daemon off;",
            "worker_processes " + coreCount.ToString(CultureInfo.InvariantCulture) + ";",
            "user root;",
            "pid " + Path.Combine(folder, "nginx.pid") + ";",
            "error_log " + Path.Combine(folder, "error.log") + ";",
            "events { worker_connections 4096; }",
            "http {",
            "    access_log off;",
            "    client_body_temp_path " + folder + "; proxy_temp_path " + folder + "; fastcgi_temp_path " + folder + "; uwsgi_temp_path " + folder + "; scgi_temp_path " + folder + ";",
            "    types { image/png png; }",
            "    server { listen 127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "; root " + content + "; }",
            "}",
            string.Empty));
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add("nginx");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(configuration);
        start.ArgumentList.Add("-p");
        start.ArgumentList.Add(folder);
        Process nginx = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        string address = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 100 && !Listens(port); i++)
        {
            System.Threading.Thread.Sleep(50);
        }

        return new LoadTarget(nginx, address);
    }

    /// <summary>A stop as an operator's: the server answers what it has, writes its queue and closes its store.</summary>
    public void Stop()
    {
        Shell.Run("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
        if (!process.WaitForExit(60000))
        {
            process.Kill(entireProcessTree: true);
        }
    }

    private static bool Listens(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.TcpClient();
            probe.Connect("127.0.0.1", port);
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }
}
