using Veltrand.Core.Data;

namespace Veltrand.SO.Variable;

/// <summary>A shared value: a data asset that scene components write and read through its public field, unannounced.</summary>
public abstract class SOVariableBase : DataObject
{
}
