using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A race: a track under a mood, with its win condition (first place when empty).</summary>
public class RaceData : DataObject
{
    [LocalizedText]
    public string Title = string.Empty;

    public DataId<TrackData> Track;

    public DataId<MoodData> Mood;

    /// <summary>Not run by the game; available to designers' data.</summary>
    public DesignerAction FinishAction = new();

    public DesignerCondition WinCondition = new();
}
