/*
 * Runs a private nginx process for tests that need a real web server. TryStart writes a config
 * into a new temporary folder, launches the binary and hands out the object once the port accepts
 * a connection. The object owns both process and folder, and Dispose ends the first before
 * deleting the second.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Client.Tests.HotUpdate;

/// <summary>
/// nginx from the system, started on a free loopback port with its own config, temp and pid paths, serving a folder
/// (and chosen paths from chosen files). Null from <see cref="TryStart"/> when nginx is not installed.
/// </summary>
public sealed class Nginx : IDisposable
{
    /// <summary>
    /// Looked up once per process; the first existing path wins, and null means neither exists.
    /// </summary>
    public static readonly string? Binary = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    readonly Process process;
    readonly string dir;
    public string BaseUrl { get; }

    Nginx(Process process, string dir, int port)
    {
        this.process = process;
        this.dir = dir;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public static Nginx? TryStart(string root, IReadOnlyDictionary<string, string> aliases)
    {
        if (Binary == null) return null;
        var dir = Path.Combine(Path.GetTempPath(), "nginx-test-" + Guid.NewGuid().ToString("N")[..8]);
        // nginx creates the last level of its temp paths itself but not their parent, so the
        // parent is made here.
        Directory.CreateDirectory(Path.Combine(dir, "temp"));
        int port = FreePort();
        // The equals sign matches the exact path only. A key /a with value /tmp/x becomes
        // "location = /a { alias /tmp/x; }".
        var locations = string.Concat(aliases.Select(a => $"    location = {a.Key} {{ alias {a.Value}; }}\n"));
        var conf = Path.Combine(dir, "nginx.conf");
        // Running in the foreground keeps the started process the real master, so HasExited and
        // Kill act on the server itself.
        File.WriteAllText(conf, $$"""
            daemon off;
            worker_processes 1;
            pid {{dir}}/nginx.pid;
            error_log {{dir}}/error.log;
            events { worker_connections 128; }
            http {
              access_log off;
              client_body_temp_path {{dir}}/temp/body;
              proxy_temp_path {{dir}}/temp/proxy;
              fastcgi_temp_path {{dir}}/temp/fastcgi;
              uwsgi_temp_path {{dir}}/temp/uwsgi;
              scgi_temp_path {{dir}}/temp/scgi;
              default_type application/octet-stream;
              sendfile on;
              server {
                listen 127.0.0.1:{{port}};
                root {{root}};
            {{locations}}  }
            }
            """);
        var psi = new ProcessStartInfo(Binary, $"-p {dir} -c {conf} -e {dir}/error.log") { RedirectStandardError = true, RedirectStandardOutput = true };
        var p = Process.Start(psi)!;
        var n = new Nginx(p, dir, port);
        var until = DateTime.UtcNow.AddSeconds(5);
        // Tries to connect about every 10 ms for up to five seconds, and stops early if nginx
        // exits, for example on a bad config.
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); return n; }
            catch (SocketException) { Thread.Sleep(10); }
        }
        // The log must be read before Dispose, which deletes the folder holding it.
        var log = File.Exists(Path.Combine(dir, "error.log")) ? File.ReadAllText(Path.Combine(dir, "error.log")) : "";
        n.Dispose();
        throw new InvalidOperationException("nginx did not start: " + log);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped so that nginx can bind the
        // number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // The whole tree is killed because the master has a worker process, and the wait lets them
        // release their files before the folder is deleted.
        try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
