namespace Veltrand.Core.Data;

/// <summary>What every <see cref="DataId{T}"/> is, whatever its asset class: the id and the name, for code that stores ids of any class.</summary>
public interface IDataId
{
    Id128 Guid { get; }

    /// <summary>The asset's name (for people); empty when made from an id alone.</summary>
    string Id { get; }
}
