using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>A blob baked from design-data assets of <typeparamref name="TData"/>.</summary>
public interface IBlobData<TData> : IBlobData
    where TData : DataObject
{
}
