namespace Veltrand.GamePlay.Services;

/// <summary>
/// Whether the downloadable content is all on the device. The desktop build ships every piece of content, so it is
/// until a download service says otherwise.
/// </summary>
public class ContentDownloadingManager
{
    public virtual bool IsAllContentDownloaded() => true;
}
