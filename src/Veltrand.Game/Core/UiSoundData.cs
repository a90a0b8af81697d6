using Veltrand.Core.Data;

namespace Veltrand.Core;

/// <summary>The data asset of one interface sound.</summary>
public sealed class UiSoundData : DataObject
{
    /// <summary>The audio middleware's event to play, by its path (e.g. "event:/UI/Click"); empty for none.</summary>
    public string Sound = string.Empty;
}
