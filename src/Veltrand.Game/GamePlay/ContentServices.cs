using Veltrand.Core.Services;
using Veltrand.Engine.Content;

namespace Veltrand.GamePlay;

/// <summary>What the content services share, made by the composition root: the addresses, the race worlds' scene source and one downloader.</summary>
public sealed record ContentServices(ContentAddresses Addresses, ContentSceneSource Scenes, ContentDownloader Downloader);
