using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A place where props are held. A puppet placement has slots (a car's puppet is one).</summary>
public class PropPlacementData : DataObject
{
    [LocalizedText]
    public string Title = string.Empty;

    public string Image = string.Empty;

    public bool IsPuppet;
}
