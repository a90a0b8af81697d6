using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>Design data that cannot be baked into blobs; the message names the asset and the field.</summary>
public sealed class DataBlobBakeException : Exception
{
    public DataBlobBakeException(string message)
        : base(message)
    {
    }

    public DataBlobBakeException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>A broken <paramref name="field"/> of <paramref name="asset"/>.</summary>
    public DataBlobBakeException(DataObject asset, string field, string problem)
        : base($"[dbbake] {asset.GetType().Name} '{asset.Name}' ({asset.GuidString}), field {field}: {problem}")
    {
        Asset = asset;
        Field = field;
        Problem = problem;
    }

    /// <summary>The asset at fault, when one is.</summary>
    public DataObject? Asset { get; }

    /// <summary>Its field, as the baker names it ("Speeds[1].Time", "AxleMap[0] axle").</summary>
    public string? Field { get; }

    /// <summary>What is wrong with the field.</summary>
    public string? Problem { get; }
}
