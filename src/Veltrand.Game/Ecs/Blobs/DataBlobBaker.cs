using System.Diagnostics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Bakes the enabled design-data assets of a set of labels into blobs: fields copied under the blob's
/// names, authored curves sampled, references turned into <see cref="BlobRef{T}"/> values, the values the
/// assets do not author derived, and every blob entered in a <see cref="DataBlobSet"/> sorted by id.
/// </summary>
/// <remarks>
/// Broken data fails the whole bake with a <see cref="DataBlobBakeException"/> naming the asset and the
/// field: nothing half-baked reaches a race. Runs on the calling thread; loads through the asset store.
/// </remarks>
public sealed partial class DataBlobBaker
{
    /// <summary>Samples per baked curve.</summary>
    public const int CurveSamples = CarConstants.CurveApproximation;

    private readonly IAssetStore _store;
    private readonly IEntityTemplateSource? _templates;
    private readonly List<Kind> _kinds = [];
    private readonly Dictionary<Id128, DataObject> _assets = [];

    /// <param name="store">Where the assets come from.</param>
    /// <param name="templates">
    /// The entity templates the assets name; without it every template reference stays empty and every car bakes
    /// without wheels (for tests of the data alone).
    /// </param>
    public DataBlobBaker(IAssetStore store, IEntityTemplateSource? templates)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _templates = templates;

        // Identities first, then what refers to them; the order only decides which error is met first.
        Add<WheelAxleData, WheelAxleBlob>(BakeAxle);
        Add<WheelTorqueTypeData, WheelTorqueTypeBlob>(BakeTorqueType);
        Add<DiffLockTypeData, DiffLockTypeBlob>(a => new DiffLockTypeBlob { Guid = a.Guid });
        Add<AddonSocketTypeData, AddonSocketTypeBlob>(a => new AddonSocketTypeBlob { Guid = a.Guid });
        Add<SuspensionTypeData, SuspensionTypeBlob>(a => new SuspensionTypeBlob { Guid = a.Guid });
        Add<RimSiteData, RimSiteBlob>(BakeRimSite);
        Add<TireSiteData, TireSiteBlob>(BakeTireSite);
        Add<RimAppearanceNomenclatureData, RimAppearanceNomenclatureBlob>(BakeAppearance);
        Add<TireMaterialData, TireMaterialBlob>(BakeTireMaterial);
        Add<TireData, TireBlob>(BakeTire);
        Add<RimData, RimBlob>(BakeRim);
        Add<SuspensionData, SuspensionBlob>(BakeSuspension);
        Add<EngineData, EngineBlob>(BakeEngine);
        Add<GearBoxData, GearboxBlob>(BakeGearbox);
        Add<SpoilerData, SpoilerBlob>(BakeSpoiler);
        Add<CarSkinData, CarSkinBlob>(a => new CarSkinBlob { BaseColor = a.BaseColor, ExtColor0 = a.ExtColor0 });
        Add<CarControlData, CarControlBlob>(a => new CarControlBlob { SteeringChangeSpeed = a.SteeringChangeSpeed });
        Add<BotProfileData, BotProfileBlob>(BakeBotProfile);
        Add<BotSettings, BotSettingsBlob>(BakeBotSettings);
        Add<AddonData, AddonBlob>(BakeAddon);
        Add<CarData, CarBlob>(BakeCar);
        Add<RacerPersonData, RacerBlob>(BakeRacer);
    }

    /// <summary>The asset classes that have a blob form, in the order they are baked.</summary>
    public IReadOnlyList<Type> DataTypes => [.. _kinds.Select(k => k.DataType)];

    /// <summary>
    /// Bakes every enabled asset that carries all of <paramref name="labels"/> and has a blob form.
    /// </summary>
    /// <exception cref="DataBlobBakeException">An asset cannot be baked; the message names it and the field.</exception>
    public DataBlobSet Bake(IReadOnlyList<string> labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var stopwatch = Stopwatch.StartNew();
        var set = new DataBlobSet(labels, BakeEntries(labels, problems: null));
        Log.Info($"[dbbake] baked {set.Count} blobs of [{string.Join(", ", labels)}] in {stopwatch.Elapsed.TotalMilliseconds:0.0} ms");
        return set;
    }

    /// <summary>
    /// Bakes as <see cref="Bake"/> does, keeping nothing, and gives the problem of every asset that cannot be baked
    /// (the first of each) instead of stopping at the first: what a content check reports before the game refuses it.
    /// </summary>
    public IReadOnlyList<DataBlobBakeException> Check(IReadOnlyList<string> labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var problems = new List<DataBlobBakeException>();
        try
        {
            BakeEntries(labels, problems);
        }
        catch (DataBlobBakeException exception)
        {
            // A kind whose files do not load cannot be baked at all.
            problems.Add(exception);
        }

        return problems;
    }

    private List<DataBlobEntry> BakeEntries(IReadOnlyList<string> labels, List<DataBlobBakeException>? problems)
    {
        _assets.Clear();
        var work = new List<(Kind Kind, DataObject Asset)>();
        foreach (var kind in _kinds)
        {
            foreach (var asset in Load(kind, labels))
            {
                // A subclass is loaded with its base type too; the first kind that takes an id keeps it.
                if (asset.IsEnabled && asset.IsGuidValid && _assets.TryAdd(asset.Guid, asset))
                {
                    work.Add((kind, asset));
                }
            }
        }

        var entries = new List<DataBlobEntry>(work.Count);
        foreach (var (kind, asset) in work)
        {
            IBlobData blob;
            try
            {
                blob = kind.Bake(asset);
            }
            catch (DataBlobBakeException exception) when (problems != null)
            {
                problems.Add(exception);
                continue;
            }

            entries.Add(new DataBlobEntry(
                asset.Guid,
                kind.TypeHash,
                blob,
                FixedText.Fit(asset.Name, DataBlobEntry.NameBytes),
                FixedText.Fit(asset.GetType().Name, DataBlobEntry.DataTypeNameBytes)));
        }

        _assets.Clear();
        return entries;
    }

    /// <summary>The assets of one kind; an asset file that cannot be read fails the bake like any broken data.</summary>
    private IEnumerable<DataObject> Load(Kind kind, IReadOnlyList<string> labels)
    {
        try
        {
            return kind.Load(_store, labels);
        }
        catch (AssetLoadException exception)
        {
            throw new DataBlobBakeException("[dbbake] " + exception.Message, exception);
        }
    }

    private void Add<TData, TBlob>(Func<TData, TBlob> bake)
        where TData : DataObject
        where TBlob : class, IBlobData<TData> =>
        _kinds.Add(new Kind(
            (store, labels) => store.LoadAll<TData>(labels),
            asset => bake((TData)asset),
            DataBaseEcs.TypeHashOf(typeof(TBlob)),
            typeof(TData)));

    /// <summary>A reference to the baked blob of <paramref name="id"/>; the id must name an asset of this bake.</summary>
    private BlobRef<TBlob> Ref<TBlob, TData>(DataObject owner, string field, DataId<TData> id, bool required = false)
        where TBlob : class, IBlobData
        where TData : DataObject
    {
        if (id.IsNull)
        {
            return required ? throw Broken(owner, field, "a reference is required here") : default;
        }

        return Ref<TBlob, TData>(owner, field, id.Guid);
    }

    private BlobRef<TBlob> Ref<TBlob, TData>(DataObject owner, string field, Id128 guid)
        where TBlob : class, IBlobData
        where TData : DataObject
    {
        if (!_assets.TryGetValue(guid, out var target))
        {
            throw Broken(owner, field, $"names {guid}, which is no enabled asset of this data set");
        }

        if (target is not TData)
        {
            throw Broken(owner, field, $"names {target.GetType().Name} '{target.Name}', not a {typeof(TData).Name}");
        }

        return new BlobRef<TBlob>(guid, "Blob: " + target.Name + ": " + target.GetType().FullName);
    }

    /// <summary>The content id of the template <paramref name="name"/>; 0 for no name (or no template source).</summary>
    private UInt128 Template(DataObject owner, string field, string? name)
    {
        if (string.IsNullOrEmpty(name) || _templates is null)
        {
            return 0;
        }

        return _templates.FindTemplate(name) ?? throw Broken(owner, field, $"no entity template '{name}'");
    }

    private static BlobApproximatedCurve Curve(DataObject owner, string field, KeyframeCurve? curve, bool required)
    {
        if (required && (curve is null || curve.Keys.Length == 0))
        {
            throw Broken(owner, field, "the curve has no keys");
        }

        return BlobApproximatedCurve.Approximate(curve, CurveSamples);
    }

    /// <summary>A required curve sampled in double precision, its parameter scaled by <paramref name="scale"/> (the values are not).</summary>
    private static BlobApproximatedCurveDouble CurveDouble(DataObject owner, string field, KeyframeCurve? curve, double scale)
    {
        if (curve is null || curve.Keys.Length == 0)
        {
            throw Broken(owner, field, "the curve has no keys");
        }

        return BlobApproximatedCurveDouble.Approximate(curve.StartTime * scale, curve.EndTime * scale, t => curve.Evaluate((float)(t / scale)), CurveSamples);
    }

    private static float Positive(DataObject owner, string field, float value, string unit) =>
        float.IsFinite(value) && value > 0 ? value : throw Broken(owner, field, $"must be positive, is {value} {unit}".TrimEnd());

    private static DataBlobBakeException Broken(DataObject owner, string field, string problem) => new(owner, field, problem);

    private sealed record Kind(Func<IAssetStore, IReadOnlyList<string>, IEnumerable<DataObject>> Load, Func<DataObject, IBlobData> Bake, ulong TypeHash, Type DataType);
}
