using System.Net;
using System.Net.Sockets;

namespace Quiver.Tests;

/// <summary>
/// A real HTTP server on loopback serving packages by path: whole, with an error status, cut short after
/// stating the full length, held after the first half until the test lets it go, or redirected to the
/// address its body names.
/// </summary>
public sealed class PackageServer : IDisposable
{
    public enum Mode { Whole, Missing, Truncated, Held, Redirect }

    private readonly HttpListener mListener = new();
    private readonly Dictionary<string, (Mode Mode, byte[] Body)> mRoutes = new(StringComparer.Ordinal);
    private readonly Task mLoop;

    /// <summary>Set once a held response has sent its first half.</summary>
    public readonly ManualResetEventSlim HalfSent = new();

    /// <summary>Set by the test to let a held response send the rest.</summary>
    public readonly ManualResetEventSlim Release = new();

    public readonly List<string> Requests = new();

    public PackageServer()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        Address = $"http://127.0.0.1:{port}/";
        mListener.Prefixes.Add(Address);
        mListener.Start();
        mLoop = Task.Run(Serve);
    }

    public string Address { get; }

    public void Add(string path, byte[] body, Mode mode = Mode.Whole)
    {
        lock (mRoutes) mRoutes[path] = (mode, body);
    }

    private async Task Serve()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await mListener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        lock (Requests) Requests.Add(path);
        (Mode Mode, byte[] Body) route;
        bool known;
        lock (mRoutes) known = mRoutes.TryGetValue(path, out route);
        var res = ctx.Response;
        try
        {
            if (!known || route.Mode == Mode.Missing)
            {
                res.StatusCode = 404;
                res.Close();
                return;
            }
            if (route.Mode == Mode.Redirect)
            {
                res.StatusCode = 302;
                res.RedirectLocation = System.Text.Encoding.UTF8.GetString(route.Body);
                res.Close();
                return;
            }
            res.ContentLength64 = route.Body.Length;
            int half = route.Body.Length / 2;
            res.OutputStream.Write(route.Body, 0, half);
            res.OutputStream.Flush();
            if (route.Mode == Mode.Truncated)
            {
                res.Abort();
                return;
            }
            if (route.Mode == Mode.Held)
            {
                HalfSent.Set();
                if (!Release.Wait(TimeSpan.FromSeconds(30))) { res.Abort(); return; }
            }
            res.OutputStream.Write(route.Body, half, route.Body.Length - half);
            res.Close();
        }
        catch (Exception) { res.Abort(); }
    }

    public void Dispose()
    {
        Release.Set();
        // Close alone: after a Stop, Close unbinds the port a second time, binding it again first, which
        // fails when another socket holds that port by then (a parallel test's connection)
        mListener.Close();
        try { mLoop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
