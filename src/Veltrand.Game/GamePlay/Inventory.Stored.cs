using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class Inventory
{
    // Stored entries whose prop or placement is not in the content (not downloaded yet): kept as read and
    // written back unchanged, so a later version that has them finds them again.
    private readonly List<PropInfo> _unresolved = [];

    /// <summary>Stored entries that named no known prop or placement at <see cref="Init"/>; written back as they are.</summary>
    public IReadOnlyList<PropInfo> UnresolvedEntries => _unresolved;

    /// <summary>
    /// Makes the inventory live: keeps the owner as the context of every poly value, starts the clock of a
    /// new inventory at <paramref name="now"/> and rebuilds the maps from the stored entries. Called once by the owner.
    /// </summary>
    public void Init(IPolyValueContext context, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(context);
        _polyValueContext = context;
        if (_lastUpdateTime.UnixMilliseconds == 0)
        {
            _lastUpdateTime = now;
        }

        if (_flatProps == null)
        {
            return;
        }

        _unresolved.Clear();
        foreach (var info in _flatProps)
        {
            var placement = info.PlacementId.Asset;
            var prop = info.PropId.Asset;
            if (placement == null || prop == null)
            {
                Log.Warning($"[inv] {DebugName} keeps a stored amount it cannot resolve: placement '{info.PlacementId}' ({info.PlacementId.Guid}), prop '{info.PropId}' ({info.PropId.Guid})");
                _unresolved.Add(info);
                continue;
            }

            if (!_propPlacements.TryGetValue(placement, out var props))
            {
                props = [];
                _propPlacements.Add(placement, props);
            }

            props[prop] = info.Count;
        }

        _flatProps = null;
    }

    /// <summary>Flattens the maps into the stored entries, placement by placement in map order, then the unresolved ones.</summary>
    public void OnBeforeWrite()
    {
        if (_polyValueContext == null && _flatProps != null)
        {
            // Not initialised: the stored entries are still the truth.
            return;
        }

        var count = _unresolved.Count;
        foreach (var props in _propPlacements.Values)
        {
            count += props.Count;
        }

        var flat = new PropInfo[count];
        var i = 0;
        foreach (var (placement, props) in _propPlacements)
        {
            foreach (var (prop, amount) in props)
            {
                flat[i++] = new PropInfo(placement, prop, amount);
            }
        }

        foreach (var info in _unresolved)
        {
            flat[i++] = info;
        }

        _flatProps = flat;
    }

    public void OnAfterRead()
    {
    }

}
