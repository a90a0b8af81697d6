using Veltrand.Engine.Assets;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Core.Services;

/// <summary>
/// Where the downloadable content lives: one remote root (<see cref="GameSettings.RemoteContentURL"/>, or a run's
/// override), with the bundles and the simulation content under it (<see cref="BuildProfileVars.ContentBaseURL"/>
/// and <see cref="BuildProfileVars.EcsContentURL"/>; an absolute value stays as it is). Immutable.
/// </summary>
public sealed record ContentAddresses(Uri Remote, Uri Bundles, Uri Ecs)
{
    /// <summary>The addresses from <paramref name="remote"/> and the build values.</summary>
    /// <exception cref="ArgumentException">The root or a value is not a usable address.</exception>
    public static ContentAddresses Resolve(string remote, BuildProfileVars vars)
    {
        ArgumentNullException.ThrowIfNull(vars);
        if (!Uri.TryCreate(AsFolder(remote), UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"[content] the remote content address '{remote}' is not an http or https address", nameof(remote));
        }

        return new ContentAddresses(root, Under(root, vars.ContentBaseURL, nameof(vars.ContentBaseURL)), Under(root, vars.EcsContentURL, nameof(vars.EcsContentURL)));
    }

    /// <summary>
    /// The addresses from the design data as the store holds it (singletons are not loaded yet when the content
    /// services start), <paramref name="remoteOverride"/> taking the settings' place when given.
    /// </summary>
    /// <exception cref="InvalidOperationException">The store has no game settings or build values.</exception>
    public static ContentAddresses FromStore(IAssetStore store, string? remoteOverride = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var settings = store.LoadAll<GameSettings>(["data"]).FirstOrDefault() ?? throw new InvalidOperationException("[content] the design data has no GameSettings");
        var vars = store.LoadAll<BuildProfileVars>(["data"]).FirstOrDefault(b => b.Name == BuildProfileVars.AssetName)
            ?? throw new InvalidOperationException("[content] the design data has no " + BuildProfileVars.AssetName);
        return Resolve(remoteOverride ?? settings.RemoteContentURL, vars);
    }

    private static Uri Under(Uri root, string value, string field) =>
        Uri.TryCreate(root, AsFolder(value), out var address)
            ? address
            : throw new ArgumentException($"[content] BuildProfileVars.{field} '{value}' is not an address", nameof(value));

    // A folder address ends in "/", or the last segment would be replaced by what is resolved under it.
    private static string AsFolder(string value) => string.IsNullOrEmpty(value) || value.EndsWith('/') ? value ?? string.Empty : value + "/";
}
