namespace Veltrand.Core.Services;

/// <summary>
/// The event tokens of the attribution services (six lower-case letters or digits each; the same token goes to
/// both services). An empty token turns its event off.
/// </summary>
public sealed class AttributionTokens
{
    public string MainScreen = "hy5qat";

    public string Purchase = "t9xu4o";

    public string RetentionDay1 = "m3pk1e";

    public string RetentionDay2 = "u6dn8r";

    public string RetentionDay3 = "e1wt5y";

    /// <summary>Sent on every rewarded advert view.</summary>
    public string RewardedVideo = "p4hm2s";

    public string RewardedVideoFirst = "n5ce7w";

    public string RewardedVideoThird = "d3ry6k";

    public string RewardedVideoFifth = "g8oq3u";

    /// <summary>Every token by its field name, in declaration order.</summary>
    public IEnumerable<(string Field, string Token)> All()
    {
        yield return (nameof(MainScreen), MainScreen);
        yield return (nameof(Purchase), Purchase);
        yield return (nameof(RetentionDay1), RetentionDay1);
        yield return (nameof(RetentionDay2), RetentionDay2);
        yield return (nameof(RetentionDay3), RetentionDay3);
        yield return (nameof(RewardedVideo), RewardedVideo);
        yield return (nameof(RewardedVideoFirst), RewardedVideoFirst);
        yield return (nameof(RewardedVideoThird), RewardedVideoThird);
        yield return (nameof(RewardedVideoFifth), RewardedVideoFifth);
    }
}
