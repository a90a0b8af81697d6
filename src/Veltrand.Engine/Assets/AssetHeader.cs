namespace Veltrand.Engine.Assets;

/// <summary>
/// What the store knows of an asset besides its serialized fields: the header of its file.
/// </summary>
/// <param name="Key">The asset's key: its id as 32 lowercase hexadecimal digits.</param>
/// <param name="TypeName">The short class name written in the file.</param>
/// <param name="Name">The asset's name: the file name without ".json".</param>
/// <param name="Enabled">The file's enabled flag.</param>
/// <param name="Labels">The file's labels, e.g. "data" and "start".</param>
/// <param name="FilePath">Where the asset was read from, for messages.</param>
public sealed record AssetHeader(string Key, string TypeName, string Name, bool Enabled, IReadOnlyList<string> Labels, string FilePath);
