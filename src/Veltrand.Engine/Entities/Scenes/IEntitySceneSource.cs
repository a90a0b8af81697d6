namespace Veltrand.Engine.Entities.Scenes;

/// <summary>Where entity scene files come from, by 128-bit id. Reads may run on a worker thread.</summary>
public interface IEntitySceneSource
{
    /// <summary>The file's text, or null when the source has no scene with this id.</summary>
    Task<string?> ReadAsync(UInt128 id, CancellationToken cancellationToken = default);

    /// <summary>A name for messages: the file path, or the id when unknown.</summary>
    string Describe(UInt128 id);
}
