/*
 * Checks how shop offers and advert lots keep their status, flags and timing. Helpers build a
 * record that starts at the fixed time T, the tests change its status or flags, and Reread passes
 * it through the save format to show what survives storing. The two record kinds differ: an
 * offer's status is rebuilt from its flags, while an advert lot stores its status directly.
 */
using System.Reflection;
using Veltrand.Core.Services;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class OfferInfoTests
{
    private static readonly MetaTime T = new(1_800_000_000_000);

    private static OfferInfo Offer(OfferInfo.OfferStatus status)
    {
        // No duration is set on the offer data, so the 3000 seconds expected further down come
        // from the defaults of the game's own types.
        var info = new OfferInfo { Id = DataFixtures.Make<GameOfferData>("offer"), ActivationTime = T };
        info.Status = status;
        return info;
    }

    private static AdsOfferInfo Lot(float coolDownSeconds)
    {
        var lot = DataFixtures.Make<AdsLotData>("ads");
        // The cool-down is a private field, so it is set by reflection. Renaming the field makes
        // GetField return null and breaks every test that uses this helper.
        typeof(AdsLotData).GetField("_coolDown", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(lot, coolDownSeconds);
        var info = new AdsOfferInfo { Id = lot, AwardedTime = T };
        info.Status = AdsOfferInfo.OfferStatus.Available;
        return info;
    }

    /// <summary>
    /// Writes the record and applies the result to a blank instance, so only stored values can
    /// reach the copy. Inside this method T is the type parameter and hides the static time T.
    /// </summary>
    private static T Reread<T>(T record)
        where T : new()
    {
        var copy = new T();
        SaveRecord.Apply(SaveRecord.Write(record!), copy);
        return copy;
    }

    [Theory]
    [InlineData(OfferInfo.OfferStatus.NotAvailable, false, false)]
    [InlineData(OfferInfo.OfferStatus.Available, true, false)]
    [InlineData(OfferInfo.OfferStatus.Purchased, false, true)]
    public void A_status_is_mirrored_into_the_flags_and_read_back_from_them(OfferInfo.OfferStatus status, bool active, bool purchased)
    {
        var info = Offer(OfferInfo.OfferStatus.Available);
        // Passing through Purchased first proves that a later status clears old flags: going on to
        // NotAvailable must leave both false.
        info.Status = OfferInfo.OfferStatus.Purchased;
        info.Status = status;

        Assert.Equal((active, purchased), (info.Active, info.Purchased));
        Assert.Equal(status, Reread(info).Status);
    }

    [Fact]
    public void A_stored_record_with_both_flags_reads_back_as_available()
    {
        var info = Offer(OfferInfo.OfferStatus.Purchased);
        // Setting the flag directly bypasses the status setter, so Active and Purchased are both
        // true. On reading, Active wins.
        info.Active = true;

        Assert.Equal(OfferInfo.OfferStatus.Available, Reread(info).Status);
    }

    [Fact]
    public void An_unknown_status_is_refused_and_the_record_keeps_its_status_and_flags()
    {
        var info = Offer(OfferInfo.OfferStatus.Purchased);

        var e = Assert.Throws<ArgumentException>(() => info.Status = (OfferInfo.OfferStatus)7);

        Assert.Equal("unknown offer status 7", e.Message);
        // The setter has to reject the value before it changes anything, so status and flags are
        // still those of the purchase.
        Assert.Equal(OfferInfo.OfferStatus.Purchased, info.Status);
        Assert.Equal((false, true), (info.Active, info.Purchased));
        Assert.Throws<ArgumentException>(() => new AdsOfferInfo().Status = (AdsOfferInfo.OfferStatus)3);
    }

    [Fact]
    public void An_offer_of_3000_seconds_expires_just_after_its_end_and_a_bought_one_never()
    {
        var info = Offer(OfferInfo.OfferStatus.Available);
        var end = T + TimeSpan.FromSeconds(3000);

        Assert.Equal(end, info.ExpirationTime);
        // The end itself still counts as valid, and one millisecond later the offer has expired.
        Assert.False(info.IsActuallyExpired(end));
        Assert.True(info.IsActuallyExpired(end + TimeSpan.FromMilliseconds(1)));

        info.Status = OfferInfo.OfferStatus.Purchased;
        Assert.Null(info.ExpirationTime);
        Assert.False(info.IsActuallyExpired(end + TimeSpan.FromDays(1)));
    }

    [Fact]
    public void An_advert_lot_is_ready_just_after_its_cool_down_and_never_without_one()
    {
        var lot = Lot(14400);
        lot.Status = AdsOfferInfo.OfferStatus.NotAvailable;
        var ready = T + TimeSpan.FromSeconds(14400);

        // For an advert lot the flag is true while the status is NotAvailable, and false once it
        // is Available again.
        Assert.True(lot.Active);
        Assert.False(lot.IsReady(ready));
        Assert.True(lot.IsReady(ready + TimeSpan.FromMilliseconds(1)));
        lot.Status = AdsOfferInfo.OfferStatus.Available;
        Assert.Null(lot.ReadyTime);
        Assert.False(lot.Active);

        // A cool-down of 0 gives no ready time at all, not an immediate one, so even a year later
        // the lot is not ready.
        var endless = Lot(0);
        endless.Status = AdsOfferInfo.OfferStatus.NotAvailable;
        Assert.Null(endless.ReadyTime);
        Assert.False(endless.IsReady(T + TimeSpan.FromDays(365)));
    }

    [Fact]
    public void An_advert_lot_reads_back_its_stored_status_whatever_its_flag()
    {
        var lot = Lot(60);
        lot.Status = AdsOfferInfo.OfferStatus.NotAvailable;
        // Puts the flag at odds with the status. The stored status must win, unlike for offers,
        // where the flags decide.
        lot.Active = false;

        Assert.Equal(AdsOfferInfo.OfferStatus.NotAvailable, Reread(lot).Status);
    }
}
