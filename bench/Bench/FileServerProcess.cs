/*
 * Starts a file server as a child process and gives callers the address to fetch from. Start picks
 * the kind, and both ways of starting return only once the server is reachable or has announced
 * its address, so a caller can request files at once. The demo server reports its own port, while
 * nginx is told one through a generated configuration. The caller owns the object and must dispose
 * it, which kills the process and removes the nginx scratch folder but leaves the served folder
 * alone.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// A static file server on 127.0.0.1 in a process of its own, so that serving costs the benchmark process
/// nothing: the demo update server of tools/, or nginx from the system's packages where it is installed.
/// </summary>
internal sealed partial class FileServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Null for the demo server, which has no folder of its own to delete.
    /// </summary>
    private readonly string _scratch;

    private FileServerProcess(Process process, string baseUrl, string scratch)
    {
        _process = process;
        BaseUrl = baseUrl;
        _scratch = scratch;
    }

    /// <summary>The address of the served folder, ending in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Plain joining, so BaseUrl must end in a slash and the name must not start with one.
    /// </summary>
    public string Url(string name) => BaseUrl + name;

    /// <summary>"demo" always; "nginx" too when it is on the path.</summary>
    public static IEnumerable<string> Available()
    {
        yield return "demo";
        if (NginxPath() != null) yield return "nginx";
    }

    public static FileServerProcess Start(string kind, string root) => kind switch
    {
        "demo" => StartDemo(root),
        "nginx" => StartNginx(root),
        _ => throw new ArgumentException("unknown server " + kind),
    };

    /// <summary>The demo update server on a port the system picks; its first line names the address.</summary>
    public static FileServerProcess StartDemo(string root)
    {
        // Port 0 lets the system choose, so the real port is known only from the server's output.
        var psi = new ProcessStartInfo("dotnet", [FindDll("UpdateServer"), "--root", root, "--port", "0"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(psi)!;
        var ready = new TaskCompletionSource<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the output ends.
            if (e.Data == null) return;
            var m = ServingLine().Match(e.Data);
            // Trimming and adding the slash gives exactly one, whether or not the printed address
            // had it. TrySetResult ignores later lines that match too.
            if (m.Success) ready.TrySetResult(m.Groups[1].Value.TrimEnd('/') + "/");
        };
        process.BeginOutputReadLine();
        // Nobody uses the error output, but it must be drained, or a full pipe would block the
        // server.
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(30_000))
        {
            process.Kill(true);
            throw new TimeoutException("the demo update server did not start");
        }
        return new FileServerProcess(process, ready.Task.Result, null);
    }

    /// <summary>nginx with a configuration of its own in a scratch folder, serving <paramref name="root"/>.</summary>
    public static FileServerProcess StartNginx(string root)
    {
        string nginx = NginxPath() ?? throw new FileNotFoundException("nginx is not installed");
        string scratch = BenchScratch.Folder("bench-nginx");
        Directory.CreateDirectory(scratch + "/logs");
        int port = FreePort();
        string conf = scratch + "/nginx.conf";
        // With "daemon off" nginx stays in the process started here, so Dispose can kill it. The
        // log, pid and temporary paths point into the scratch folder, so no system folder needs to
        // be writable. In this raw string double braces insert a value and single ones are nginx's
        // own.
        File.WriteAllText(conf, $$"""
            daemon off;
            worker_processes 1;
            pid {{scratch}}/nginx.pid;
            error_log {{scratch}}/logs/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                sendfile on;
                client_body_temp_path {{scratch}}/body;
                proxy_temp_path {{scratch}}/proxy;
                fastcgi_temp_path {{scratch}}/fastcgi;
                uwsgi_temp_path {{scratch}}/uwsgi;
                scgi_temp_path {{scratch}}/scgi;
                server { listen 127.0.0.1:{{port}}; root {{root}}; }
            }
            """);
        var process = Process.Start(new ProcessStartInfo(nginx, ["-p", scratch, "-c", conf]) { UseShellExecute = false })!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
                Thread.Sleep(50);
            }
        }
        return new FileServerProcess(process, $"http://127.0.0.1:{port}/", scratch);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(true);
            // Waits up to 10 seconds, because the killed process may still hold files in the
            // scratch folder.
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        if (_scratch != null)
        {
            // A folder that cannot be deleted now lies below the run's folder, which BenchScratch
            // clears later.
            try { Directory.Delete(_scratch, true); } catch (IOException) { }
        }
    }

    private static string NginxPath()
    {
        // The folders of PATH come first; /usr/sbin is added because ordinary users often lack it
        // there.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin"))
        {
            string candidate = Path.Combine(dir, "nginx");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system pick a free port. The listener must stop before nginx
        // can bind the same one.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A program of tools/ as built by the solution (Release first).</summary>
    internal static string FindDll(string tool)
    {
        // Climbs from the running program's folder to the one with Client.slnx, so it works from
        // any depth of build output. If neither configuration is built there, the climb goes on
        // and ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(dir.FullName, "tools", tool, "bin", config, "net10.0", tool + ".dll");
                if (File.Exists(dll)) return dll;
            }
        }
        throw new FileNotFoundException($"build the tool first: dotnet build -c Release tools/{tool}");
    }

    [GeneratedRegex(@"serving .* at (http://\S+)")]
    private static partial Regex ServingLine();
}
