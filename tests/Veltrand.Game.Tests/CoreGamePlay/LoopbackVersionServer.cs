using System.Net;
using System.Net.Sockets;

namespace Veltrand.Game.Tests.CoreGamePlay;

/// <summary>An HTTP server on 127.0.0.1 that fails the first requests with 503 and then answers 200.</summary>
public sealed class LoopbackVersionServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly int _failures;
    private readonly List<string> _paths = [];
    private readonly string _root;

    public LoopbackVersionServer(int failures)
    {
        _failures = failures;
        var port = FreePort();
        // A path of its own: a probe of an earlier test still retrying a port this one reuses gets a 404 from the
        // listener and is never counted here.
        _root = $"/{Guid.NewGuid():N}";
        BaseAddress = $"http://127.0.0.1:{port}{_root}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = ServeAsync();
    }

    public string BaseAddress { get; }

    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (_paths)
            {
                return [.. _paths];
            }
        }
    }

    public void Dispose() => _listener.Close();

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        try
        {
            while (_listener.IsListening)
            {
                var context = await _listener.GetContextAsync();
                int count;
                lock (_paths)
                {
                    _paths.Add(context.Request.Url!.AbsolutePath[_root.Length..]);
                    count = _paths.Count;
                }

                context.Response.StatusCode = count <= _failures ? 503 : 200;
                context.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // Closed by the test.
        }
    }
}
