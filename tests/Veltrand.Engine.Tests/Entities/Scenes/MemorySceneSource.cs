using System.Collections.Concurrent;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Engine.Tests.Entities.Scenes;

/// <summary>Scene texts by id; a held id is read only when the test releases it, within the release.</summary>
internal sealed class MemorySceneSource : IEntitySceneSource
{
    private readonly ConcurrentDictionary<UInt128, string> _texts = new();
    private readonly ConcurrentDictionary<UInt128, TaskCompletionSource> _gates = new();

    public static UInt128 Id(int n) => (UInt128)n + ((UInt128)0xabcdef << 100);

    public static string Hex(UInt128 id) => id.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    public void Add(UInt128 id, string json) => _texts[id] = json.Replace("$ID", Hex(id), StringComparison.Ordinal);

    public void Hold(UInt128 id) => _gates[id] = new TaskCompletionSource();

    /// <summary>Lets the held read finish; inline streaming has the scene read when this returns.</summary>
    public void Release(UInt128 id)
    {
        // Continuations run inside TrySetResult only where no synchronization context is set (the test runner sets one).
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            _gates[id].TrySetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    public async Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default)
    {
        if (_gates.TryGetValue(id, out var gate))
        {
            await gate.Task.ConfigureAwait(false);
        }

        return _texts.GetValueOrDefault(id);
    }

    public string Describe(UInt128 id) => $"mem/{Hex(id)}.json";
}
