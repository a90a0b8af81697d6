namespace Veltrand.GamePlay.Data;

/// <summary>An asset with rules of its own that the content check verifies (counts, ranges).</summary>
public interface IDesignDataRules
{
    /// <summary>One message per broken rule; none when the asset is sound.</summary>
    IEnumerable<string> CheckRules();
}
