/*
 * Serves a fixed table of texts to code under test over real HTTP. The constructor picks a port,
 * starts the listener and launches one unawaited loop, which answers requests one after another.
 * Closing the listener on dispose is what ends that loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>An HTTP server on 127.0.0.1 answering GETs of the given paths with their texts, 404 otherwise; counts the requests.</summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keys are compared with the request's absolute path, so they need the leading slash, as in
    /// "/a.json"; a query string plays no part.
    /// </summary>
    private readonly Dictionary<string, string> _files;
    private int _requests;

    public LoopbackFileServer(Dictionary<string, string> files)
    {
        _files = files;
        // Port 0 lets the system choose a free port. The listener's prefix needs a definite
        // number, so the probe learns one and releases it first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = ServeAsync();
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public void Dispose() => _listener.Close();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the loop's normal
                // end.
                return;
            }

            // Counted before answering, so a client holding its response finds its request
            // included, 404s too.
            Interlocked.Increment(ref _requests);
            if (_files.TryGetValue(context.Request.Url!.AbsolutePath, out var text))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                context.Response.StatusCode = 200;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            else
            {
                context.Response.StatusCode = 404;
            }

            context.Response.Close();
        }
    }
}
