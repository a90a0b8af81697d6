namespace Veltrand.Engine.Assets;

/// <summary>Where an asset lives, without loading it.</summary>
public sealed record AssetLocation(string Key, string TypeName, string FilePath);
