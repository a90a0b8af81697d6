namespace Veltrand.GamePlay.SaveSystem;

/// <summary>A participant of the save file: one record under <see cref="DataKey"/>, applied at start-up and written with every save.</summary>
public interface IPersistent
{
    /// <summary>
    /// The object whose stored fields form the record: called with true while a save is built and with false
    /// just before the record is applied. Most participants return themselves.
    /// </summary>
    object GetDataObject(bool saving);

    /// <summary>The record's key in the save document; unique among the participants.</summary>
    string DataKey { get; }

    /// <summary>The synchronous twin of <see cref="OnDataLoadedAsync"/>; the save manager never calls it.</summary>
    void OnDataLoaded(object data)
    {
    }

    /// <summary>Called once for every participant after all records are applied, in participant order.</summary>
    Task OnAfterLoad() => Task.CompletedTask;

    /// <summary>
    /// Called on the main thread after each save file was written: the record the last <see cref="GetDataObject"/>
    /// call (saving) handed over is on disk.
    /// </summary>
    void OnWritten()
    {
    }

    /// <summary>Called right after the participant's record was applied, with the object it was applied to.</summary>
    Task OnDataLoadedAsync(object data) => Task.CompletedTask;
}
