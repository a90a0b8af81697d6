namespace Veltrand.GamePlay.SaveSystem;

/// <summary>Steps a stored object runs around the record format: before its fields are written, after they were read.</summary>
public interface IStoredCallbacks
{
    /// <summary>Brings the stored fields up to date (an inventory flattens its live maps).</summary>
    void OnBeforeWrite();

    /// <summary>Runs once the object's fields have been read.</summary>
    void OnAfterRead();
}
