namespace Veltrand.Engine.Scenes;

/// <summary>
/// One object of a checked scene or template file as content checks read it (<see cref="SceneLibrary.Outline"/>):
/// its path (names from the file's root joined by "/"), its depth (0 for a root), whether it starts active, and
/// its components.
/// </summary>
public sealed record SceneObjectOutline(string Path, int Depth, bool Active, IReadOnlyList<SceneComponentOutline> Components);
