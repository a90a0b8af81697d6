using Veltrand.Core.Data;
using Veltrand.GamePlay.Data;

namespace Veltrand.Core.Services;

/// <summary>Build values: content addresses and the version text. Read afresh on every <see cref="Instance"/>.</summary>
public sealed class BuildProfileVars : DataObject, IDesignDataRules
{
    public const string AssetName = "BuildProfileVars";

    /// <summary>Characters of <see cref="SaveIntegrityText"/>; a save made with any other text fails its check.</summary>
    public const int SaveIntegrityTextLength = 35;

    /// <summary>Address of the downloadable asset bundles.</summary>
    public string ContentBaseURL = string.Empty;

    /// <summary>Address of the simulation-content server; the connectivity probe asks it for the version file.</summary>
    public string EcsContentURL = string.Empty;

    public string VersionString = string.Empty;

    /// <summary>Mixed into the save file's check and never written to it; changing it makes every existing save unreadable.</summary>
    public string SaveIntegrityText = "Veltrand.SaveIntegrity.2026.v1.text";

    /// <summary>The first attribution service's app token (twelve lower-case letters or digits), also the second's application id. A key: never logged.</summary>
    public string AdjustAppToken = "h7tq2mw9xd5r";

    /// <summary>The second attribution service's developer key (twenty-two letters or digits). A key: never logged.</summary>
    public string AppsFlyerDevKey = "Qw8LpZs3NbTy6KdMr2HcXe";

    public AttributionTokens AttributionTokens = new();

    /// <summary>The asset named "BuildProfileVars", loaded on every call.</summary>
    /// <exception cref="InvalidOperationException">The asset is missing.</exception>
    public static BuildProfileVars Instance =>
        Array.Find(DataBase.GetAllData<BuildProfileVars>(), b => b.Name == AssetName)
        ?? throw new InvalidOperationException("[bildcfg] no asset '" + AssetName + "'");

    /// <summary>The application's version text (major.minor.build of the game assembly).</summary>
    public static string ApplicationVersion => typeof(BuildProfileVars).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"version_" + the application's version + ".info".</summary>
    public static string EcsVersionInfoFile => "version_" + ApplicationVersion + ".info";

    public IEnumerable<string> CheckRules()
    {
        if (SaveIntegrityText.Length != SaveIntegrityTextLength)
        {
            yield return $"SaveIntegrityText has {SaveIntegrityText.Length} characters; it needs {SaveIntegrityTextLength}";
        }

        // The rules name the field and the expected form, never the value: these are keys.
        if (!IsForm(AdjustAppToken, 12, char.IsAsciiLetterLower))
        {
            yield return $"AdjustAppToken must be 12 lower-case letters or digits ({AdjustAppToken?.Length ?? 0} characters given)";
        }

        if (!IsForm(AppsFlyerDevKey, 22, char.IsAsciiLetter))
        {
            yield return $"AppsFlyerDevKey must be 22 letters or digits ({AppsFlyerDevKey?.Length ?? 0} characters given)";
        }

        if (AttributionTokens == null)
        {
            yield return "AttributionTokens is missing";
            yield break;
        }

        foreach (var (field, token) in AttributionTokens.All())
        {
            if (token == null || (token.Length > 0 && !IsForm(token, 6, char.IsAsciiLetterLower)))
            {
                yield return $"AttributionTokens.{field} must be 6 lower-case letters or digits, or empty to send nothing";
            }
        }
    }

    private static bool IsForm(string? text, int length, Func<char, bool> letter) =>
        text != null && text.Length == length && text.All(c => char.IsAsciiDigit(c) || letter(c));
}
