using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>The race-controls tutorial: steering right, steering left, braking and nitro, one step each.</summary>
public sealed class RaceInputTutorial : TutorialDataObject
{
    [JsonInclude]
    [JsonPropertyName("_steps")]
    private TutorialStep[] _steps = [];

    [JsonIgnore]
    public override IReadOnlyList<ITutorialStep> Steps => _steps;

    /// <summary>For tutorials made in code (tests, tools); assets get them from their file.</summary>
    public void SetSteps(params TutorialStep[] steps) => _steps = steps;
}
