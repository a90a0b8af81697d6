using Veltrand.Core.Data;

namespace Veltrand.SO.Events;

/// <summary>A data asset with the designers' note; the note is never read at run time.</summary>
public abstract class DescriptionBase : DataObject
{
#pragma warning disable IDE1006 // The designers' field name.
    public string description = string.Empty;
#pragma warning restore IDE1006
}
