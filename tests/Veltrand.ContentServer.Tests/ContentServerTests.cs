/*
 * Runs a real content server on loopback for each test, over a fresh temporary folder, and checks
 * it from the client's side and through its log. xUnit makes a new instance per test and awaits
 * InitializeAsync before it and DisposeAsync after it, so planned faults and log lines never carry
 * over. A log line may arrive after the client has its answer, so tests await the line or wait for
 * the server to go idle before reading.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Veltrand.Tests.Shared;

namespace Veltrand.ContentServer.Tests;

/// <summary>The server against a real client over loopback: what it serves, what it refuses, its faults and its log.</summary>
public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly ServerLog _log = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private ContentServer? _server;

    /// <summary>
    /// Valid only once InitializeAsync has finished.
    /// </summary>
    private ContentServer Server => _server!;

    /// <summary>
    /// A sub-folder of the temporary one, which leaves room for a file beside it that requests must
    /// not reach.
    /// </summary>
    private string Root => Path.Combine(_folder.Path, "served");

    public async Task InitializeAsync()
    {
        // Four ASCII characters, so four bytes: the lengths, the range and the logged counts below
        // rest on this.
        _folder.Write("served/ecs/version_1.0.0.info", "1234");
        _folder.Write("served/bundles/data/track.json", "{\"id\":\"x\"}");
        _folder.Write("served/.hidden", "dot-files stay private");
        _folder.Write("secret.txt", "outside the served folder");
        // Port 0 leaves the choice to the system, so tests take the real port from BaseAddress.
        _server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Root = Root,
            Address = new Uri("http://127.0.0.1:0/"),
            Log = _log.Add,
        });
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so it is no longer serving from the folder when that is deleted.
        await Server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task AFileComesWholeWithItsLengthAndIsLogged()
    {
        using var response = await _http.GetAsync(Url("ecs/version_1.0.0.info"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(4, response.Content.Headers.ContentLength);
        Assert.Equal("1234", await response.Content.ReadAsStringAsync());
        // The line ends with the status and the count of body bytes sent, here the whole file.
        Assert.Equal("[contentsrv] GET /ecs/version_1.0.0.info 200 4", await _log.LineAsync("/ecs/version_1.0.0.info"));
    }

    [Fact]
    public async Task HeadGivesTheLengthWithoutTheBody()
    {
        using var response = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url("ecs/version_1.0.0.info")));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(4, response.Content.Headers.ContentLength);
        // The header still announces 4 bytes while the log counts the 0 that were sent as a body.
        Assert.Equal("[contentsrv] HEAD /ecs/version_1.0.0.info 200 0", await _log.LineAsync("/ecs/version_1.0.0.info"));
    }

    [Fact]
    public async Task ARangeRequestGetsTheRestOfTheFile()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Url("ecs/version_1.0.0.info"));
        // An open-ended range from offset 2: "1234" leaves "34", and Content-Range reports the
        // start 2 and the full length 4.
        request.Headers.Range = new RangeHeaderValue(2, null);
        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("34", await response.Content.ReadAsStringAsync());
        Assert.Equal(2, response.Content.Headers.ContentRange?.From);
        Assert.Equal(4, response.Content.Headers.ContentRange?.Length);
    }

    [Theory]
    [InlineData("bundles/")]
    [InlineData("bundles")]
    [InlineData(".hidden")]
    [InlineData("../secret.txt")]
    [InlineData("%2e%2e/secret.txt")]
    [InlineData("bundles/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("bundles%2f..%2f..%2fsecret.txt")]
    [InlineData("ecs/missing.info")]
    public async Task NoListingNoDotFileAndNothingOutsideTheFolder(string path)
    {
        using var response = await _http.GetAsync(Server.BaseAddress + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The word stands in secret.txt, so a 404 that still carried that file's text would fail
        // here.
        Assert.DoesNotContain("outside", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task NothingButGetAndHeadIsAnswered()
    {
        using var response = await _http.PostAsync(Url("ecs/version_1.0.0.info"), new StringContent("x"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // Read from disk, not through the server, to show that the refused POST left the file as
        // it was.
        Assert.Equal("1234", await File.ReadAllTextAsync(Path.Combine(Root, "ecs", "version_1.0.0.info")));
    }

    /// <summary>
    /// The first three hosts are not loopback addresses; the last two are, and are refused for a
    /// scheme other than http.
    /// </summary>
    [Theory]
    [InlineData("http://10.1.2.3:8765/")]
    [InlineData("http://0.0.0.0:8765/")]
    [InlineData("http://content.example:8765/")]
    [InlineData("https://127.0.0.1:8765/")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task AnAddressOffThisMachineIsRefused(string address)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = Root, Address = new Uri(address) }));
    }

    [Fact]
    public async Task ATakenPortFailsTheStartAsAnIoError()
    {
        // The port this test's own server already holds, so the second start is certain to
        // collide.
        var taken = new Uri($"http://127.0.0.1:{Server.BaseAddress.Port}/");

        var failure = await Assert.ThrowsAsync<IOException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = Root, Address = taken, Log = _ => { } }));

        // The error has to name the address, so that whoever reads it knows which port is taken.
        Assert.Contains(taken.ToString(), failure.Message);
    }

    [Fact]
    public async Task OnceIdleEveryAnsweredRequestIsLogged()
    {
        for (var i = 0; i < 5; i++)
        {
            // Even turns ask for the real file and odd ones for a missing one: three 200s and two
            // 404s, all of which must be logged.
            using var response = await _http.GetAsync(Url(i % 2 == 0 ? "ecs/version_1.0.0.info" : "nothing/here.json"));
        }

        // The log is read only once below, so the server must have finished its side of every
        // request first. The limit turns a hang into a failure.
        await Server.WhenIdleAsync().WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(5, _log.Lines.Count(l => l.Contains(" GET /", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task APlannedStatusAppliesAsOftenAsPlanned()
    {
        // The first request uses up the single planned failure, so the second gets the file.
        Server.Faults.Set("/ecs/version_1.0.0.info", new ContentFault { Status = 500, Times = 1 });

        using var failed = await _http.GetAsync(Url("ecs/version_1.0.0.info"));
        using var next = await _http.GetAsync(Url("ecs/version_1.0.0.info"));

        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task APlannedCutDropsTheConnectionAfterItsBytes()
    {
        // No leading slash here, unlike the plan for the status above: the plan takes effect with
        // either form.
        Server.Faults.Set("bundles/data/track.json", new ContentFault { CutAfterBytes = 3 });

        // The file has 10 bytes and the connection drops after 3, so the client fails while
        // reading the body.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetByteArrayAsync(Url("bundles/data/track.json")));

        var line = await _log.LineAsync("/bundles/data/track.json");
        // The status stays 200 because it had gone out before the cut; the count and the last word
        // show what happened.
        Assert.Equal("[contentsrv] GET /bundles/data/track.json 200 3 cut", line);
    }

    [Fact]
    public async Task APlannedDelayOutlastsAShortClientTimeout()
    {
        // The delay far exceeds the 200 ms limit, so the outcome does not hang on timing. A
        // separate client is needed because the shared one waits 30 seconds.
        Server.Faults.Set("ecs/version_1.0.0.info", new ContentFault { Delay = TimeSpan.FromMinutes(5) });
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };

        // HttpClient reports its own timeout as a cancelled task.
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(Url("ecs/version_1.0.0.info")));
    }

    /// <summary>
    /// Paths are given without a leading slash and resolved against the server's actual address.
    /// </summary>
    private string Url(string path) => new Uri(Server.BaseAddress, path).ToString();
}
