namespace Veltrand.Engine.Entities.Scenes;

/// <summary>Where a requested entity scene is. Final states: <see cref="LoadedSuccessfully"/>, <see cref="FailedLoadingSceneHeader"/>, <see cref="LoadedWithSectionErrors"/>.</summary>
public enum SceneStreamingState
{
    Unloaded,
    SectionEntitiesLoaded,
    Loading,
    LoadedSuccessfully,
    Unloading,
    FailedLoadingSceneHeader,
    LoadedWithSectionErrors,
}
