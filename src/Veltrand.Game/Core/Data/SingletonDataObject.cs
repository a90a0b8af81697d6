namespace Veltrand.Core.Data;

/// <summary>
/// A data asset of which exactly one enabled instance exists per concrete class; found by
/// <see cref="DataBase.PreloadSingletons"/>.
/// </summary>
public abstract class SingletonDataObject : DataObject
{
}
