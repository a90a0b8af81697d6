using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay;

/// <summary>
/// The player's state of one time-limited offer, kept by the offers service in its save record. The status is
/// mirrored into the stored flags <see cref="Active"/> and <see cref="Purchased"/> and read back from them.
/// </summary>
public sealed class OfferInfo : IStoredCallbacks
{
    [Stored]
    private OfferStatus _status;

    public DataId<GameOfferData> Id;

    /// <summary>When the offer became available.</summary>
    public MetaTime ActivationTime;

    /// <summary>Mirror of the status: the offer is available.</summary>
    public bool Active;

    /// <summary>Mirror of the status: the offer was bought.</summary>
    public bool Purchased;

    /// <summary>Set and read by the offers service.</summary>
    public bool Expired;

    public enum OfferStatus
    {
        NotAvailable = 0,
        Available = 1,
        Purchased = 2,
    }

    /// <summary>Setting another status mirrors it into the flags; setting the current one does nothing.</summary>
    /// <exception cref="ArgumentException">"unknown offer status N"; the record keeps its status and flags.</exception>
    public OfferStatus Status
    {
        get => _status;
        set
        {
            if (value == _status)
            {
                return;
            }

            (Active, Purchased) = value switch
            {
                OfferStatus.NotAvailable => (false, false),
                OfferStatus.Available => (true, false),
                OfferStatus.Purchased => (false, true),
                _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "unknown offer status {0}", (int)value)),
            };
            _status = value;
        }
    }

    /// <summary>While available: the activation time plus the offer's duration; otherwise (or without the offer's data) none.</summary>
    public MetaTime? ExpirationTime => _status == OfferStatus.Available && Id.Asset is { } offer ? ActivationTime + offer.Duration : null;

    /// <summary>The offer has an expiration time and it is earlier than <paramref name="now"/>.</summary>
    public bool IsActuallyExpired(MetaTime now) => ExpirationTime is { } expiration && expiration < now;

    void IStoredCallbacks.OnBeforeWrite()
    {
    }

    // The flags decide: a record with both set reads as available.
    void IStoredCallbacks.OnAfterRead() =>
        _status = Active ? OfferStatus.Available : Purchased ? OfferStatus.Purchased : OfferStatus.NotAvailable;
}
