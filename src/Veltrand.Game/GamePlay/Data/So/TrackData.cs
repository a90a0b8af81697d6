using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A track: the scenes loaded before it and its four groups of simulation sub-scenes, loaded in the order
/// start environment, blocks, base, other environment. The track-authoring tool fills the lists.
/// </summary>
public class TrackData : DataObject
{
    [LocalizedText]
    public string Title = string.Empty;

    /// <summary>Scenes loaded, each in single mode, before the sub-scenes.</summary>
    public string[] SceneNames = [];

    public Id128[] BaseSubScenesGuids = [];

    public Id128[] BlocksSubScenesGuids = [];

    public Id128[] StartEnvironmentSubScenesGuids = [];

    public Id128[] OtherEnvironmentSubScenesGuids = [];
}
