using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.AbTestTool;

/// <summary>
/// The A/B-test tool's facade. The program installs the tool of its folders and preferences with <see cref="Use"/>;
/// until then (and for a flow without one) a tool on memory-only preferences is made on first use. Scoped to the
/// calling flow, as log scopes are, so tests side by side each see their own.
/// </summary>
public static class AbTest
{
    private static readonly AsyncLocal<Tool?> Scoped = new();
    private static readonly Lazy<Tool> Fallback = new(() => new Tool(DataFolders.Detect(), new DevicePreferences(null), (uint)PlatformClock.ClockSeed | 1u, BackgroundWork.ThreadPool));

    /// <summary>Put before the server part of the definition's address.</summary>
    public static string ServerPrefix
    {
        get => Current.ServerPrefix;
        set => Current.ServerPrefix = value;
    }

    public static AbTestLoader Loader => Current.Loader;

    public static AbTestSaver Saver => Current.Saver;

    public static AbTestEvent Event => Current.Event;

    public static AbTestState State => Current.State;

    public static AbTestInitializer Initializer => Current.Initializer;

    private static Tool Current => Scoped.Value ?? Fallback.Value;

    /// <summary>
    /// Until the result is disposed, the calling flow's tool keeps its definition in <paramref name="folders"/> and its
    /// assignments in <paramref name="preferences"/>, draws groups from a generator seeded with <paramref name="seed"/>
    /// and downloads on <paramref name="work"/>.
    /// </summary>
    public static IDisposable Use(DataFolders folders, IDevicePreferences preferences, uint seed, BackgroundWork work)
    {
        var outer = Scoped.Value;
        var tool = new Tool(folders, preferences, seed | 1u, work);
        Scoped.Value = tool;
        return new Installation(tool, outer);
    }

    /// <summary>Once the first scene has loaded: starts the tool when its configuration asks for it.</summary>
    public static void AutoInit()
    {
        if (AbTestToolConfig.TryGetConfig(out var config) && config.AutoInitialize)
        {
            Log.Info("[AbTest] auto initialize");
            Initializer.Init();
        }
    }

    private sealed class Tool
    {
        private XorShiftRandom _random;

        public Tool(DataFolders folders, IDevicePreferences preferences, uint seed, BackgroundWork work)
        {
            _random = new XorShiftRandom(seed);
            Loader = new AbTestLoader(folders, () => AbTestToolConfig.TryGetConfig(out var config) ? config : null, () => ServerPrefix, BuildProfileVars.ApplicationVersion, work);
            Saver = new AbTestSaver(preferences);
            Initializer = new AbTestInitializer(Loader, Saver, Event, State, () => _random, r => _random = r);
        }

        public string ServerPrefix { get; set; } = string.Empty;

        public AbTestLoader Loader { get; }

        public AbTestSaver Saver { get; }

        public AbTestEvent Event { get; } = new();

        public AbTestState State { get; } = new();

        public AbTestInitializer Initializer { get; }
    }

    private sealed class Installation(Tool tool, Tool? outer) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(Scoped.Value, tool))
            {
                Scoped.Value = outer;
            }
        }
    }
}
