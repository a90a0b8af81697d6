namespace Veltrand.Engine.Content;

/// <summary>What a <see cref="ContentDelivery"/> load is doing, in the order a load passes through them.</summary>
public enum ContentDeliveryState
{
    None = 0,
    DownloadingCatalogInfo = 1,
    DownloadingCatalogs = 2,
    DownloadingContentSet = 3,
    NoContentAvailable = 4,
    ContentReady = 5,
    UsingReadOnlyContent = 6,
    ContentUpdatedFromRemote = 7,
    UsingCachedContent = 8,
}
