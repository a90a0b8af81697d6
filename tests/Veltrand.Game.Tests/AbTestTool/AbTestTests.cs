/*
 * Runs the A/B-test tool from loading its definition to assigning a group, and checks events,
 * flags, saved preferences and files on disk. Run builds a new loader, initializer and recorder
 * per start, so starts within a test share just the device folder and preferences, as restarts of
 * an app do. The definition can come from the server, from a kept download or from the shipped
 * file. The test framework makes a new instance per test, so each has its own temporary folder.
 */
using Veltrand.AbTestTool;
using Veltrand.Core;
using Veltrand.Engine.Application;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.AbTestTool;

/// <summary>Starts of the A/B-test tool against a loopback server, each start a tool of its own on one device folder.</summary>
public sealed class AbTestTests : IDisposable
{
    private const string Version = "1.4.2";
    /// <summary>
    /// The server's definition has groups a and b while the shipped one in the constructor has just
    /// a, so a start that falls back to the shipped file has a single possible outcome.
    /// </summary>
    private const string Definition = """
        { "SchemaUid": "s1", "Uid": "onboarding", "Groups": [ { "Uid": "a", "Flags": { "tutorial": "full" } }, { "Uid": "b", "Flags": { "tutorial": "short" } } ] }
        """;

    private readonly TempFolder _device = new();
    private readonly LogCapture _log = new();
    private readonly DataFolders _folders;
    private readonly DevicePreferences _preferences;

    public AbTestTests()
    {
        _folders = new DataFolders(Path.Combine(_device.Path, "persistent"), Path.Combine(_device.Path, "temp"), Path.Combine(_device.Path, "shipped"));
        _preferences = new DevicePreferences(Path.Combine(_device.Path, DevicePreferences.FileName));
        Shipped("""{ "Uid": "onboarding", "Groups": [ { "Uid": "a", "Flags": { "tutorial": "full" } } ] }""");
    }

    public void Dispose()
    {
        _log.Dispose();
        _device.Dispose();
    }

    /// <summary>
    /// Must equal the path the loader requests, which is the path part of ServerUrl in Run followed
    /// by platform, version and file name; otherwise the loopback server has nothing to serve.
    /// </summary>
    private static string RemotePath => "/Mirlowe/AbTest/Android/" + Version + "/ab-test.json";

    private string Downloaded => AbTestPaths.DownloadFile(_folders);

    private void Shipped(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AbTestPaths.LocalFile(_folders))!);
        File.WriteAllText(AbTestPaths.LocalFile(_folders), text);
    }

    // No test here waits for the timeout to pass, so it is long: a busy machine can take seconds to answer a loopback request.
    private Start Run(int port, Action<AbTestEvent>? subscribe = null)
    {
        var config = new AbTestToolConfig { ServerUrl = $"127.0.0.1:{port}/Mirlowe", DownloadTimeout = 60 };
        var start = new Start();
        var random = new XorShiftRandom(11);
        // Background work runs inline, so the start is finished when Init returns and tests can
        // assert straight after Run without waiting.
        var loader = new AbTestLoader(_folders, () => config, () => string.Empty, Version, BackgroundWork.Inline);
        // The generator is read and written back through delegates, so its advanced state ends up
        // in the local variable.
        var initializer = new AbTestInitializer(loader, new AbTestSaver(_preferences), start.Event, start.State, () => random, r => random = r);
        // Handlers are attached before Init so that they record what is raised during the start.
        // Initializer is assigned after Init, so a handler running during the start still finds it
        // null.
        start.Event.DefinedForNew += c => start.Defined.Add(c);
        start.Event.Initialized += c => start.Started.Add(c);
        start.Event.Error += start.Errors.Add;
        start.Event.InitializeCompleted += start.Completed.Add;
        subscribe?.Invoke(start.Event);
        initializer.Init();
        start.Initializer = initializer;
        return start;
    }

    [Fact]
    public void A_first_start_takes_the_servers_file_keeps_it_and_draws_a_group_the_second_reads_it_and_draws_nothing()
    {
        using var server = new LoopbackFileServer(new() { [RemotePath] = Definition });

        var first = Run(server.Port);

        Assert.True(File.Exists(Downloaded));
        var drawn = Assert.Single(first.Defined);
        Assert.Equal("onboarding", drawn.AbTestUid);
        Assert.Equal([drawn], first.Started);
        Assert.Equal([true], first.Completed);
        // The saved value is JSON whose list items are themselves JSON strings, hence the escaped
        // quotes. A change to this format would lose the groups already stored on devices.
        Assert.Equal($$$"""{"List":["{\"Uid\":\"onboarding\",\"GroupUid\":\"{{{drawn.GroupUid}}}\"}"]}""", _preferences.GetString(AbTestSaver.SaveKey));
        Assert.Single(new AbTestSaver(_preferences).GetList(AbTestSaver.SaveKey));
        Assert.Contains(_log.Lines, l => l.Message == "[AbTestLoader] write downloaded file");

        var second = Run(server.Port);

        // The count is still one after two starts, so the second made no request. It reports the
        // saved group as started but not as newly defined.
        Assert.Equal(1, server.Requests);
        Assert.Empty(second.Defined);
        Assert.Equal(drawn.GroupUid, Assert.Single(second.Started).GroupUid);
        Assert.Contains(_log.Lines, l => l.Message == "[AbTestLoader] start load, isLocal [True]");
        Assert.Contains(_log.Lines, l => l.Message == "[AbTestLoader] load from downloaded file");
    }

    [Fact]
    public void Without_a_network_a_new_player_is_assigned_from_the_shipped_file()
    {
        // Opening and closing a server yields a port that was just free, so the request is refused
        // at once rather than timing out. The using disposes it a second time, which the server
        // has to tolerate.
        using var closed = new LoopbackFileServer([]);
        var port = closed.Port;
        closed.Dispose();

        var start = Run(port);

        Assert.Equal("a", Assert.Single(start.Defined).GroupUid);
        Assert.False(File.Exists(Downloaded));
        Assert.Contains(_log.Lines, l => l.Message == "[AbTestLoader] load from local file");
        Assert.Equal("full", start.State.Flags["tutorial"]);
    }

    [Fact]
    public void An_answer_that_does_not_parse_is_not_kept_and_a_kept_file_that_does_not_is_deleted()
    {
        using (var broken = new LoopbackFileServer(new() { [RemotePath] = "{ not json" }))
        {
            // An unusable answer does not stop the start: a group is still assigned from the
            // shipped file, and saved.
            Assert.Single(Run(broken.Port).Defined);
        }

        Assert.False(File.Exists(Downloaded));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("[AbTestLoader] can not parse json\n", StringComparison.Ordinal));

        Directory.CreateDirectory(Path.GetDirectoryName(Downloaded)!);
        // Valid JSON of the wrong shape counts as unreadable too. After deleting it the start
        // falls back to the shipped file and takes up group a, which the first start saved.
        File.WriteAllText(Downloaded, "[1, 2]");
        var start = Run(1);

        Assert.False(File.Exists(Downloaded));
        Assert.Equal("a", Assert.Single(start.Started).GroupUid);
    }

    [Fact]
    public void A_saved_group_the_file_no_longer_has_leaves_the_test_active_without_flags()
    {
        // The shipped file knows only group a. The player is not drawn into another group: the
        // saved assignment stands, without flags and without a started or defined event.
        new AbTestSaver(_preferences).Add("onboarding", "gone", true);

        var start = Run(1);

        Assert.Equal("onboarding", Assert.Single(start.State.ActiveTests).Uid);
        Assert.Empty(start.State.Flags);
        Assert.Empty(start.Started);
        Assert.Empty(start.Defined);
    }

    [Fact]
    public void Late_subscribers_hear_the_assignment_once_per_subscription_and_a_second_init_is_an_error()
    {
        var start = Run(1);
        var late = new List<AbTestChange>();
        Action<AbTestChange> listener = late.Add;

        // Events that have already happened are replayed to a new subscriber, once per
        // subscription, so adding the same listener twice yields two calls. The second Init only
        // raises an error; a repeated run would have added to both lists.
        start.Event.DefinedForNew += listener;
        start.Event.DefinedForNew += listener;
        var completedLate = new List<bool>();
        start.Event.InitializeCompleted += completedLate.Add;
        start.Initializer.Init();

        Assert.Equal(2, late.Count);
        Assert.Equal([true], completedLate);
        Assert.Equal(["ab test already initialized"], start.Errors);
    }

    [Fact]
    public void A_missing_shipped_file_fails_the_start_and_keeps_the_assignments()
    {
        File.Delete(AbTestPaths.LocalFile(_folders));

        // With neither a server nor a shipped file there is no definition left. Completion is
        // still reported, with false, and nothing is written to the preferences, so a later start
        // can assign normally.
        var start = Run(1);

        Assert.Equal(["cannot load ab test from file, file does not exist"], start.Errors);
        Assert.Equal([false], start.Completed);
        Assert.False(_preferences.HasKey(AbTestSaver.SaveKey));
    }

    [Theory]
    [InlineData(true, "https://host.test/Mirlowe/AbTest/Android/1.4.2/ab-test.json")]
    [InlineData(false, "http://host.test/Mirlowe/AbTest/Android/1.4.2/ab-test.json")]
    public void The_remote_path_names_the_scheme_platform_and_version(bool https, string expected) =>
        Assert.Equal(expected, AbTestPaths.RemoteFile(new AbTestToolConfig { UseHttps = https, ServerUrl = "host.test/Mirlowe" }, string.Empty, Version));

    /// <summary>
    /// Records what one start raised, in order, next to the event and state objects that start
    /// used.
    /// </summary>
    private sealed class Start
    {
        public AbTestEvent Event { get; } = new();

        public AbTestState State { get; } = new();

        public AbTestInitializer Initializer { get; set; } = null!;

        public List<AbTestChange> Defined { get; } = [];

        public List<AbTestChange> Started { get; } = [];

        public List<string> Errors { get; } = [];

        public List<bool> Completed { get; } = [];
    }
}
