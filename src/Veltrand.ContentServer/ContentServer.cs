using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using EngineLog = Veltrand.Engine.Diagnostics.Log;

namespace Veltrand.ContentServer;

/// <summary>
/// The game's content server: one folder served read-only over HTTP on a loopback address (GET and HEAD, byte
/// ranges, no listings, dot-files hidden, nothing outside the folder), each request logged as
/// "[contentsrv] GET path status bytes". Kestrel runs it on its own threads; dispose to stop it.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RequestsInProgress _inProgress;

    private ContentServer(WebApplication app, RequestsInProgress inProgress, string root, Uri baseAddress, ContentFaultPlan faults)
    {
        _app = app;
        _inProgress = inProgress;
        Root = root;
        BaseAddress = baseAddress;
        Faults = faults;
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>The address the server answers on, with the port it took and a trailing "/".</summary>
    public Uri BaseAddress { get; }

    public ContentFaultPlan Faults { get; }

    /// <summary>Completes once no request is being answered, so every request a client has finished is logged.</summary>
    public Task WhenIdleAsync() => _inProgress.WhenIdleAsync();

    /// <summary>Starts serving <see cref="ContentServerOptions.Root"/>.</summary>
    /// <exception cref="ArgumentException">The address is not http on a loopback host, or the folder does not exist.</exception>
    /// <exception cref="IOException">The port is taken.</exception>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root))
        {
            throw new ArgumentException($"[contentsrv] no such folder: {root}", nameof(options));
        }

        var listenOn = LoopbackAddress(options.Address)
            ?? throw new ArgumentException($"[contentsrv] '{options.Address}' is not an http address on this machine", nameof(options));
        var faults = options.Faults ?? new ContentFaultPlan();
        var log = options.Log ?? EngineLog.Info;

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(listenOn, options.Address.Port);
        });
        var app = builder.Build();
        var inProgress = new RequestsInProgress();
        app.Use(RequestLog(log, inProgress));
        app.Use(ReadOnly);
        app.Use(ApplyFaults(faults));
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root, ExclusionFilters.Sensitive),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (Exception e) when (e is IOException or HttpRequestException || e.InnerException is IOException)
        {
            await app.DisposeAsync();
            throw new IOException($"[contentsrv] cannot listen on {options.Address}: {e.Message}", e);
        }

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        var port = bound != null && Uri.TryCreate(bound, UriKind.Absolute, out var boundUri) ? boundUri.Port : options.Address.Port;
        var baseAddress = new UriBuilder("http", options.Address.Host, port, "/").Uri;
        log($"[contentsrv] serving {root} at {baseAddress}");
        return new ContentServer(app, inProgress, root, baseAddress, faults);
    }

    /// <summary>The address to listen on for an http address whose host is this machine; null for any other.</summary>
    public static IPAddress? LoopbackAddress(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttp)
        {
            return null;
        }

        if (string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }

        return IPAddress.TryParse(address.IdnHost, out var ip) && IPAddress.IsLoopback(ip) ? ip : null;
    }

    /// <summary>Stops the server; requests still open after a second (a planned stall) are dropped.</summary>
    public async ValueTask DisposeAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await _app.StopAsync(patience.Token);
        await _app.DisposeAsync();
    }

    // Outermost: counts the body bytes that leave and logs the request once it has ended, however it ended.
    private static Func<HttpContext, RequestDelegate, Task> RequestLog(Action<string> log, RequestsInProgress inProgress) => async (context, next) =>
    {
        inProgress.Enter();
        var counter = new CountingStream(context.Response.Body);
        context.Response.Body = counter;
        var status = 0;
        try
        {
            await next(context);
            status = context.Response.StatusCode;
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested || counter.Cut)
        {
            // The connection went away (a client timeout, a planned cut): logged below, nothing to answer.
            status = context.Response.StatusCode;
        }
        finally
        {
            try
            {
                log($"[contentsrv] {context.Request.Method} {context.Request.Path}{context.Request.QueryString} {(status == 0 ? 500 : status)} {counter.Written}{(counter.Cut ? " cut" : string.Empty)}");
            }
            finally
            {
                inProgress.Leave();
            }
        }
    };

    private static Task ReadOnly(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method))
        {
            return next(context);
        }

        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = "GET, HEAD";
        return Task.CompletedTask;
    }

    private static Func<HttpContext, RequestDelegate, Task> ApplyFaults(ContentFaultPlan plan) => async (context, next) =>
    {
        if (plan.Take(context.Request.Path.Value ?? string.Empty) is not { } fault)
        {
            await next(context);
            return;
        }

        if (fault.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(fault.Delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        if (fault.Status is { } status)
        {
            context.Response.StatusCode = status;
            return;
        }

        if (fault.CutAfterBytes is { } cut && context.Response.Body is CountingStream counter)
        {
            var path = context.Request.Path.Value ?? string.Empty;
            counter.CutAfter(cut, fault.StallAtCut, context, () => plan.OnCutReached(path));
        }

        await next(context);
    };
}
