/*
 * Runs the tool's start in two stages: Init reads the saved assignments and asks the loader for
 * the definition, then OnLoadComplete fills the shared state, draws groups if no assignments were
 * loaded, and activates the started ones. The result of the saver's load steers both stages, as it
 * also tells the loader whether to skip the server. Progress goes out through the event object,
 * and the final result also to the caller's callback.
 */
using Veltrand.Core;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.AbTestTool;

/// <summary>
/// Starts the tool once per process: loads the definition (the server's for a new player), puts a new player into a
/// drawn group of each experiment, starts the saved groups and announces each step.
/// </summary>
public sealed class AbTestInitializer
{
    private readonly AbTestLoader _loader;
    private readonly AbTestSaver _saver;
    private readonly AbTestEvent _event;
    private readonly AbTestState _state;
    private readonly Func<XorShiftRandom> _random;
    private readonly Action<XorShiftRandom> _keepRandom;
    private Action<bool>? _onComplete;
    private bool _initialized;
    private bool _loaded;

    public AbTestInitializer(AbTestLoader loader, AbTestSaver saver, AbTestEvent abTestEvent, AbTestState state, Func<XorShiftRandom> random, Action<XorShiftRandom> keepRandom)
    {
        _loader = loader;
        _saver = saver;
        _event = abTestEvent;
        _state = state;
        _random = random;
        _keepRandom = keepRandom;
    }

    /// <summary>
    /// True from the moment Init accepts a call, so it says nothing about the load having finished
    /// or succeeded. It stays true after a failed load, and a later Init is refused.
    /// </summary>
    public bool IsInitialized => _initialized;

    public void Init(Action<bool>? onComplete = null)
    {
        Log.Info("[AbTestInitializer] initialize");
        if (_initialized)
        {
            Log.Error("[AbTestInitializer] is already initialized");
            _event.FireError("ab test already initialized");
            onComplete?.Invoke(false);
            return;
        }

        // These fields must be set before the loader is called: when a downloaded copy exists,
        // OnLoadComplete runs before Load returns.
        _onComplete = onComplete;
        _initialized = true;
        _loaded = _saver.Load();
        _state.Clear();
        _loader.Load(_loaded, OnLoadComplete);
    }

    private void OnLoadComplete(AbTestLoader.LoadResult result)
    {
        Log.Info("[AbTestInitializer] load complete");
        if (!result.IsSuccess)
        {
            Log.Error("[AbTestInitializer] Failed to load ab tests");
            _event.FireError(result.Error);
            _onComplete?.Invoke(false);
            _event.FireInitializeCompleted(false);
            return;
        }

        _state.AllTests.Clear();
        _state.AllTests.AddRange(result.Tests);
        _state.ActiveTests.Clear();
        if (!_loaded)
        {
            Log.Info("[AbTestInitializer] define group for new");
            var random = _random();
            foreach (var test in result.Tests)
            {
                if (test.GetRandomGroup(ref random) is { } group)
                {
                    _saver.Add(test.Uid, group.Uid, false);
                    _event.FireDefineForNew(new AbTestChange(test.Uid, group.Uid, group.Flags));
                }
            }

            // The draws advanced the local generator, so it is handed back for later draws to go
            // on from there.
            _keepRandom(random);
            _saver.Save();
        }

        foreach (var saved in _saver.GetAllStarted())
        {
            var test = result.Tests.FirstOrDefault(t => t.Uid == saved.Uid);
            if (test == null)
            {
                // A saved experiment that the definition no longer holds is passed over without an
                // announcement.
                continue;
            }

            // Added before the group is looked up: an experiment whose saved group is gone still
            // counts as active, but brings no flags and no announcement.
            _state.ActiveTests.Add(test);
            if (test.TryGetGroup(saved.GroupUid) is not { } group)
            {
                continue;
            }

            Log.Info("[AbTestInitializer] test [" + test.Uid + "] group [" + group.Uid + "] started");
            // The flags go into the state first, so that handlers of the announcement run after
            // they were added.
            _state.AddFlags(group.Flags);
            _event.FireInitialized(new AbTestChange(test.Uid, group.Uid, group.Flags));
        }

        _onComplete?.Invoke(true);
        Log.Info("[AbTestInitializer] initialize completed");
        _event.FireInitializeCompleted(true);
    }
}
