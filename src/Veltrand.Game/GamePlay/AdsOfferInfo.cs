using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay;

/// <summary>
/// The player's state of one advert-rewarded lot, kept by the offers service in its save record: available,
/// or cooling down since it was last rewarded. The stored status is read back as it is.
/// </summary>
public sealed class AdsOfferInfo
{
    [Stored]
    private OfferStatus _status;

    public DataId<AdsLotData> Id;

    /// <summary>When the lot was last rewarded.</summary>
    public MetaTime AwardedTime;

    /// <summary>Mirror of the status: the lot is cooling down.</summary>
    public bool Active;

    public enum OfferStatus
    {
        NotAvailable = 0,
        Available = 1,
    }

    /// <exception cref="ArgumentException">"unknown offer status N"; the record keeps its status and flag.</exception>
    public OfferStatus Status
    {
        get => _status;
        set
        {
            if (value == _status)
            {
                return;
            }

            Active = value switch
            {
                OfferStatus.Available => false,
                OfferStatus.NotAvailable => true,
                _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "unknown offer status {0}", (int)value)),
            };
            _status = value;
        }
    }

    /// <summary>While cooling down: the reward time plus the lot's cool-down; none while available or with no cool-down.</summary>
    public MetaTime? ReadyTime =>
        _status != OfferStatus.Available && Id.Asset is { } lot && lot.CoolDown > TimeSpan.Zero ? AwardedTime + lot.CoolDown : null;

    /// <summary>The lot has a ready time and it is earlier than <paramref name="now"/>.</summary>
    public bool IsReady(MetaTime now) => ReadyTime is { } ready && ready < now;
}
