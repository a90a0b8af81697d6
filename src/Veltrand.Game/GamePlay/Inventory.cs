using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay;

/// <summary>
/// Amounts of props kept per placement: the player's currencies, level and bag, or what one car holds.
/// An amount equal to the prop's default is not kept. Every change is a move between two placements (one
/// may be none), clamped to the prop's limits and announced through <see cref="OnPropMove"/>.
/// Main thread only; misuse is logged and answered with 0 or null, never thrown.
/// </summary>
public sealed partial class Inventory : IStoredCallbacks
{
    /// <summary>Two amounts this close are equal.</summary>
    public const double PrecisionEpsilon = 1e-10;

    private static readonly AnalyticsContext RegeneratedContext = new("regenerated", "Default");

    private readonly Dictionary<PropPlacementData, Dictionary<PropData, double>> _propPlacements = [];

    // Recovery collects before it moves, so the maps are not changed while they are walked.
    private readonly List<(PropData Prop, double Amount, PropPlacementData Placement)> _recoveryScratch = [];

    private IPolyValueContext? _polyValueContext;

    [Stored]
    private MetaTime _lastUpdateTime;

    [Stored]
    private PropInfo[]? _flatProps;

    /// <summary>Starts the move log line; nothing sets it, so it is stored empty.</summary>
    public string DebugName = string.Empty;

    /// <summary>Raised after every move that changed an amount.</summary>
    public event Action<PropChangedInfo>? OnPropMove;

    /// <summary>Raised when a prop key is replaced by its unique copy.</summary>
    public event Action<PropReplaceInfo>? OnPropReplace;

    /// <summary>Instant of the last recovery pass.</summary>
    public MetaTime LastUpdateTime => _lastUpdateTime;

    /// <summary>The placements that have a map (a map stays once made, even when empty).</summary>
    public IEnumerable<PropPlacementData> Placements => _propPlacements.Keys;

    /// <summary>The props with an entry in <paramref name="placement"/>; empty when it has no map.</summary>
    public IReadOnlyCollection<PropData> GetProps(PropPlacementData? placement) =>
        placement != null && _propPlacements.TryGetValue(placement, out var props) ? props.Keys : [];

    /// <summary>The props of every placement; a prop held in two placements is listed twice.</summary>
    public List<PropData> GetAllProps()
    {
        var all = new List<PropData>();
        foreach (var props in _propPlacements.Values)
        {
            all.AddRange(props.Keys);
        }

        return all;
    }

    public bool HasProp(PropData? prop)
    {
        if (prop == null)
        {
            return false;
        }

        foreach (var props in _propPlacements.Values)
        {
            if (props.ContainsKey(prop))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The stored amount, or the prop's default amount without an entry; the placement defaults to the prop's own.</summary>
    public double GetPropsRawValue(PropData prop, PropPlacementData? placement = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        placement ??= prop.DefaultPlacement;
        return placement != null && _propPlacements.TryGetValue(placement, out var props) && props.TryGetValue(prop, out var value)
            ? value
            : DefaultAmount(prop);
    }

    /// <summary>For debugging tools: the same as <see cref="GetPropsRawValue"/>.</summary>
    public double GetDebugRawPropsValue(PropData prop, PropPlacementData? placement = null) => GetPropsRawValue(prop, placement);

    /// <summary>The raw amount through the prop's rounding.</summary>
    public double GetPropsValue(PropData prop, PropPlacementData? placement = null) => prop.Round(GetPropsRawValue(prop, placement));

    /// <summary>The reported amount as a whole count, ties to even.</summary>
    public int GetPropsCount(PropData prop, PropPlacementData? placement = null) => ValueToCount(GetPropsValue(prop, placement));

    public static int ValueToCount(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    private double DefaultAmount(PropData prop) => _polyValueContext == null ? prop.DefaultValue.GetValue(NoContext.Instance) : prop.DefaultValue.GetValue(_polyValueContext);

    private double? MaxAmount(PropData prop) => prop.GetMaxValue(_polyValueContext ?? NoContext.Instance);

    /// <summary>One amount held: the stored form of the maps.</summary>
    public struct PropInfo
    {
        public DataId<PropPlacementData> PlacementId;
        public DataId<PropData> PropId;
        public double Count;

        public PropInfo(DataId<PropPlacementData> placementId, DataId<PropData> propId, double count)
        {
            PlacementId = placementId;
            PropId = propId;
            Count = count;
        }
    }

    /// <summary>
    /// One change that happened: <see cref="Delta"/> is its positive size; the values are the reported amounts
    /// after the move (0 for a missing side).
    /// </summary>
    public readonly record struct PropChangedInfo(
        PropData Prop,
        PropPlacementData? ToPlacement,
        PropPlacementData? FromPlacement,
        double Delta,
        double FromValue,
        double ToValue,
        AnalyticsContext? AnalyticsContext);

    public readonly record struct PropReplaceInfo(PropData NewProp, PropData OldProp);

    // Poly values of an inventory not yet initialised: bound values read 0.
    private sealed class NoContext : IPolyValueContext
    {
        public static readonly NoContext Instance = new();

        public event PolyValuePropChangedHandler? PolyValuePropChanged
        {
            add { }
            remove { }
        }

        public double GetPropValue(PropData? prop) => 0;

        public double GetSkillValue(SkillData? skill) => 0;
    }
}
