using System.Collections.Concurrent;

namespace Veltrand.ContentServer;

/// <summary>Faults by request path ("/ecs/catalog.json"); empty in normal runs. Any thread.</summary>
public sealed class ContentFaultPlan
{
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="fault"/> apply to requests of <paramref name="path"/>, replacing an earlier one.</summary>
    public void Set(string path, ContentFault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(fault);
        _faults[path.StartsWith('/') ? path : "/" + path] = fault;
    }

    /// <summary>Raised with the path when a planned cut is reached, before its stall; on the server's threads.</summary>
    public event Action<string>? CutReached;

    public void Clear() => _faults.Clear();

    internal void OnCutReached(string path) => CutReached?.Invoke(path);

    /// <summary>The fault for one request of <paramref name="path"/>, counting it against the fault's times; null when none applies.</summary>
    public ContentFault? Take(string path)
    {
        while (_faults.TryGetValue(path, out var fault))
        {
            if (fault.Times is not { } times)
            {
                return fault;
            }

            var replaced = times <= 1 ? _faults.TryRemove(new KeyValuePair<string, ContentFault>(path, fault)) : _faults.TryUpdate(path, fault with { Times = times - 1 }, fault);
            if (replaced)
            {
                return times >= 1 ? fault : null;
            }
        }

        return null;
    }
}
