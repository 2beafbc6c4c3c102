using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tests.Shared;

/// <summary>
/// Debian's nginx serving a folder on 127.0.0.1, run from a configuration of its own in a temporary
/// folder, as a studio's static host or CDN would serve packages. Its access log records each request's
/// method, path, range, status and body bytes sent, so a caller can count what really travelled.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private const string Binary = "/usr/sbin/nginx";
    private readonly Process _process;
    private readonly string _folder;

    /// <param name="root">The folder served at "/".</param>
    /// <param name="ranges">False: every range request is answered with the whole file and 200, as some hosts do.</param>
    /// <param name="port">The port to listen on (a free one when absent), to put a server in another's place.</param>
    /// <param name="bytesPerSecond">When set, each connection is sent at most this fast, as over a player's link.</param>
    public NginxServer(string root, bool ranges = true, int? port = null, long? bytesPerSecond = null)
    {
        if (!File.Exists(Binary)) throw new InvalidOperationException($"{Binary} is not installed (Debian package nginx)");
        _folder = Directory.CreateTempSubdirectory("nginx-").FullName;
        Port = port ?? FreePort();
        AccessLog = Path.Combine(_folder, "access.log");
        var config = Path.Combine(_folder, "nginx.conf");
        // Run as root, nginx would drop its workers to "nobody", who may not read a test's folders.
        var user = Environment.UserName == "root" ? "user root;" : "";
        File.WriteAllText(config, $$"""
            {{user}}
            daemon off;
            worker_processes 2;
            pid {{_folder}}/nginx.pid;
            error_log {{_folder}}/error.log warn;
            events { worker_connections 512; }
            http {
                log_format counted '$request_method $uri "$http_range" $status $body_bytes_sent';
                access_log {{AccessLog}} counted;
                client_body_temp_path {{_folder}}/body;
                proxy_temp_path {{_folder}}/proxy;
                fastcgi_temp_path {{_folder}}/fastcgi;
                uwsgi_temp_path {{_folder}}/uwsgi;
                scgi_temp_path {{_folder}}/scgi;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                types { application/zip zip; application/json json; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                    {{(ranges ? "" : "max_ranges 0;")}}
                    {{(bytesPerSecond is { } rate ? $"limit_rate {rate};" : "")}}
                }
            }
            """);
        var start = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", _folder, "-c", config, "-e", Path.Combine(_folder, "error.log") }) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        var watch = Stopwatch.StartNew();
        while (!Accepts())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"nginx ended at start: {_process.StandardError.ReadToEnd()} {ReadIfThere(Path.Combine(_folder, "error.log"))}");
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("nginx did not accept connections within 20 s");
            Thread.Sleep(20);
        }
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string AccessLog { get; }

    /// <summary>Requests logged so far: method, path, range header ("-" when none), status, body bytes.</summary>
    public List<(string Method, string Path, string Range, int Status, long Bytes)> Requests()
    {
        var list = new List<(string, string, string, int, long)>();
        if (!File.Exists(AccessLog)) return list;
        using var reader = new StreamReader(new FileStream(AccessLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            var quote = line.IndexOf('"');
            var end = line.IndexOf('"', quote + 1);
            var head = line[..quote].Trim().Split(' ');
            var tail = line[(end + 1)..].Trim().Split(' ');
            list.Add((head[0], head[1], line[(quote + 1)..end], int.Parse(tail[0]), long.Parse(tail[1])));
        }
        return list;
    }

    /// <summary>Empties the access log (nginx keeps appending to the same file).</summary>
    public void ClearLog()
    {
        if (File.Exists(AccessLog)) new FileStream(AccessLog, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).SetLength(0);
    }

    private bool Accepts()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string ReadIfThere(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
