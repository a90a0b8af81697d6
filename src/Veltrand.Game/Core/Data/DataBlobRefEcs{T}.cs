using Veltrand.Engine.Entities;

namespace Veltrand.Core.Data;

/// <summary>A single typed blob with its id and name (managed component); read by no run-time code.</summary>
public sealed class DataBlobRefEcs<T> : IComponentData
    where T : class
{
    public string Name { get; set; } = string.Empty;

    public Id128 Hash { get; set; }

    public BlobHandle<T> BlobHandle { get; set; }
}
