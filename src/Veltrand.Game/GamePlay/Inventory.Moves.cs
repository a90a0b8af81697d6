using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class Inventory
{
    /// <summary>
    /// Moves up to <paramref name="delta"/> of <paramref name="prop"/> from one placement to another (either may
    /// be none, not both), clamped to the prop's limits; returns the size of the change that happened.
    /// </summary>
    public double MoveProps(PropData prop, double delta, PropPlacementData? fromPlacement, PropPlacementData? toPlacement, AnalyticsContext? analyticsContext = null)
    {
        ArgumentNullException.ThrowIfNull(prop);

        // NaN or infinity would be stored and break every later save, so they are refused like a negative delta.
        if (!(delta > 0) || !double.IsFinite(delta))
        {
            Log.Warning($"Negative count of props tried to be moved: {delta}, {prop.Name}, {fromPlacement?.Name}, {toPlacement?.Name}");
            return 0;
        }

        if (fromPlacement == null && toPlacement == null)
        {
            Log.Warning("Both placements are not defined");
            return 0;
        }

        if (toPlacement is { IsPuppet: true } && prop.Slot.Asset == null)
        {
            Log.Warning("Prop cannot be put on puppet: " + prop.Name);
            return 0;
        }

        var d = Clamp(prop, delta, fromPlacement, toPlacement);

        // Nothing moves: no eviction either.
        if (!(d > 0))
        {
            return 0;
        }

        // Only a prop new to the puppet needs room; the moved prop itself is never evicted.
        if (toPlacement is { IsPuppet: true } && !Holds(toPlacement, prop))
        {
            FreeSlot(prop.Slot.Asset, toPlacement, 1, prop);

            // An eviction may have moved amounts of this inventory: read again.
            d = Clamp(prop, d, fromPlacement, toPlacement);
            if (!(d > 0))
            {
                return 0;
            }
        }

        double oldFrom = 0, oldTo = 0;
        if (fromPlacement != null)
        {
            oldFrom = GetPropsValue(prop, fromPlacement);
            d = -WriteRaw(prop, fromPlacement, GetPropsRawValue(prop, fromPlacement) - d);
        }

        if (toPlacement != null)
        {
            oldTo = GetPropsValue(prop, toPlacement);
            WriteRaw(prop, toPlacement, GetPropsRawValue(prop, toPlacement) + d);
        }

        if (!(d > 0))
        {
            return d;
        }

        var newFrom = fromPlacement != null ? GetPropsValue(prop, fromPlacement) : 0;
        var newTo = toPlacement != null ? GetPropsValue(prop, toPlacement) : 0;
        double change;
        if (newTo != oldTo)
        {
            change = newTo - oldTo;
        }
        else
        {
            change = newFrom - oldFrom;
            if (Math.Abs(change) <= PrecisionEpsilon)
            {
                return d;
            }
        }

        Log.Info($"[inv] {DebugName} MoveProps: prop:{prop.Name}, delta:{delta}, from:({fromPlacement?.Name}={newFrom}), to:({toPlacement?.Name}={newTo})");
        var size = Math.Abs(change);
        OnPropMove?.Invoke(new PropChangedInfo(prop, toPlacement, fromPlacement, size, newFrom, newTo, analyticsContext));
        return size;
    }

    public double AddProps(PropData prop, double delta, PropPlacementData? placement = null, AnalyticsContext? analyticsContext = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        return MoveProps(prop, delta, null, placement ?? prop.DefaultPlacement, analyticsContext);
    }

    public double RemoveProps(PropData prop, double delta, PropPlacementData? placement = null, AnalyticsContext? analyticsContext = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        return MoveProps(prop, delta, placement ?? prop.DefaultPlacement, null, analyticsContext);
    }

    /// <summary>Brings the reported amount to <paramref name="value"/> by an add or a remove; 0 when it is there already.</summary>
    public double SetPropsValue(PropData prop, double value, PropPlacementData? placement = null, AnalyticsContext? analyticsContext = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        placement ??= prop.DefaultPlacement;
        var current = GetPropsValue(prop, placement);
        if (value > current)
        {
            return AddProps(prop, value - current, placement, analyticsContext);
        }

        return value < current ? RemoveProps(prop, current - value, placement, analyticsContext) : 0;
    }

    /// <summary>
    /// The recovery pass: every recoverable prop below its default amount in a placement that is not a puppet
    /// gains the time since the last pass over its seconds per unit, up to the default.
    /// </summary>
    public void Update(MetaTime now)
    {
        var elapsed = (now - _lastUpdateTime).TotalSeconds;
        _lastUpdateTime = now;
        var context = (IPolyValueContext?)_polyValueContext ?? NoContext.Instance;
        foreach (var (placement, props) in _propPlacements)
        {
            if (placement.IsPuppet)
            {
                continue;
            }

            foreach (var (prop, raw) in props)
            {
                if (!prop.Recoverable.Enabled)
                {
                    continue;
                }

                var missing = DefaultAmount(prop) - raw;
                if (!(missing > 0))
                {
                    continue;
                }

                var rate = prop.Recoverable.SecondsPerUnit.GetValue(context);
                var amount = rate == 0 ? missing : Math.Min(missing, elapsed / rate);

                // A pass in the same millisecond has nothing to give; a clock that went back is refused by the move.
                if (amount != 0)
                {
                    _recoveryScratch.Add((prop, amount, placement));
                }
            }
        }

        try
        {
            foreach (var (prop, amount, placement) in _recoveryScratch)
            {
                AddProps(prop, amount, placement, RegeneratedContext);
            }
        }
        finally
        {
            _recoveryScratch.Clear();
        }
    }

    private double Clamp(PropData prop, double d, PropPlacementData? from, PropPlacementData? to)
    {
        if (from != null && prop.Min.Value is { } min)
        {
            d = Math.Min(d, GetPropsRawValue(prop, from) - min);
        }

        if (to != null && MaxAmount(prop) is { } max)
        {
            d = Math.Min(d, max - GetPropsRawValue(prop, to));
        }

        return double.IsNaN(d) ? 0 : d;
    }

    private bool Holds(PropPlacementData placement, PropData prop) =>
        _propPlacements.TryGetValue(placement, out var props) && props.ContainsKey(prop);

    // Sets an amount clamped to the prop's limits, dropping the entry at the default; reports new − previous.
    private double WriteRaw(PropData prop, PropPlacementData? placement, double value)
    {
        placement ??= prop.DefaultPlacement;
        if (placement == null)
        {
            return 0;
        }

        if (prop.Min.Value is { } min && !(value >= min))
        {
            value = min;
        }

        if (MaxAmount(prop) is { } max && !(value <= max))
        {
            value = max;
        }

        var defaultAmount = DefaultAmount(prop);
        _propPlacements.TryGetValue(placement, out var props);
        var previous = props != null && props.TryGetValue(prop, out var held) ? held : defaultAmount;
        if (Math.Abs(value - defaultAmount) <= PrecisionEpsilon)
        {
            props?.Remove(prop);
            return defaultAmount - previous;
        }

        if (props == null)
        {
            props = [];
            _propPlacements.Add(placement, props);
        }

        props[prop] = value;
        return value - previous;
    }
}
