/*
 * Supplies the services, interfaces and injection targets that the container tests share.
 * RecordingService turns each lifecycle callback into a "callback:Class" entry in a Journal, and
 * the tests compare those entries to check order. The other classes cover constructor, field,
 * property and method injection, and dependencies that are left unbound.
 */
using Veltrand.Engine.DependencyInjection;

namespace Veltrand.Engine.Tests.DependencyInjection;

/// <summary>Shared journal of what the container did, in order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>
    /// Keeps the order of the entries and cuts the prefix with its colon, so with "tick:Alpha" and
    /// "init:Beta" stored, Of("tick") returns just "Alpha".
    /// </summary>
    public string[] Of(string callback) => [.. Entries.Where(e => e.StartsWith(callback + ":", StringComparison.Ordinal)).Select(e => e[(callback.Length + 1)..])];
}

public interface IPlugin;

public interface IOther;

/// <summary>Writes every callback it gets into the journal, under its class name.</summary>
public abstract class RecordingService : IInitializable, ITickable, ILateTickable, IFixedTickable, IDisposable, IPlugin
{
    protected RecordingService(Journal journal)
    {
        // GetType gives the concrete class, so an Alpha logs "new:Alpha" although the code sits in
        // the base class.
        Journal = journal;
        journal.Add("new:" + GetType().Name);
    }

    public Journal Journal { get; }

    public void Initialize() => Journal.Add("init:" + GetType().Name);

    public void Tick() => Journal.Add("tick:" + GetType().Name);

    public void LateTick() => Journal.Add("late:" + GetType().Name);

    public void FixedTick() => Journal.Add("fixed:" + GetType().Name);

    public void Dispose() => Journal.Add("dispose:" + GetType().Name);
}

public sealed class Alpha(Journal journal) : RecordingService(journal), IOther;

public sealed class Beta(Journal journal) : RecordingService(journal);

public sealed class Gamma(Journal journal) : RecordingService(journal);

/// <summary>Bound before Alpha but needs it, so Alpha is created first.</summary>
public sealed class NeedsAlpha(Journal journal, Alpha alpha) : RecordingService(journal)
{
    public Alpha Alpha { get; } = alpha;
}

public interface IMissing;

public sealed class NeedsMissing(IMissing missing)
{
    public IMissing Missing { get; } = missing;
}

/// <summary>
/// Puts the missing binding one level deeper: creating this needs NeedsMissing, which in turn needs
/// IMissing.
/// </summary>
public sealed class NeedsNeedsMissing(NeedsMissing inner)
{
    public NeedsMissing Inner { get; } = inner;
}

public class InjectedBase
{
    [Inject]
    protected Journal? BaseJournal;

    public List<string> Calls { get; } = [];

    [Inject]
    public Alpha? Alpha { get; private set; }

    /// <summary>
    /// Logs "base:True" only if the BaseJournal field was filled before this method ran, and with
    /// the same instance. Being private, it also requires the injector to look at non-public
    /// members of base classes.
    /// </summary>
    [Inject]
    private void InjectBase(Journal journal) => Calls.Add("base:" + (BaseJournal == journal));
}

public sealed class InjectedComponent : InjectedBase
{
    public Beta? Beta { get; private set; }

    /// <summary>
    /// Compares the inherited Alpha property with the argument, so "derived:True" shows that the
    /// property was set first and that both came from one instance.
    /// </summary>
    [Inject]
    public void Construct(Beta beta, Alpha alpha)
    {
        Beta = beta;
        Calls.Add("derived:" + (Alpha == alpha));
    }
}

public sealed class InjectsMissing
{
    [Inject]
    public void Construct(IMissing missing) => _ = missing;
}

/// <summary>
/// Lets a test write its bindings as a lambda instead of declaring an installer class.
/// </summary>
public sealed class DelegateInstaller(Action<DiBinder> install) : IInstaller
{
    public void InstallBindings(DiBinder container) => install(container);
}
