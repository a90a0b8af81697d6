namespace Veltrand.GamePlay.Tutorial;

/// <summary>A tutorial: its id (the asset's 32-hex id, as tracks and the simulation name it) and its ordered steps.</summary>
public interface ITutorial
{
    string Id { get; }

    IReadOnlyList<ITutorialStep> Steps { get; }
}
