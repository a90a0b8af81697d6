/*
 * Tests each condition for opening a tournament separately against the player, the clock and the
 * progress records, then combines them into one verdict, so the result carries every obstacle and
 * not just the first.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

public sealed partial class TournamentManager
{
    /// <summary>Whether <paramref name="tournament"/> may be opened now, and what stands in the way.</summary>
    public TournamentStatus CheckStatus(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var status = new TournamentStatus { Active = ActiveTournament is { } active && active.Id.Guid == tournament.Guid };
        // Adds a record to the stored list when the tournament has none, so even a check can
        // change saved state.
        var info = GetTournamentInfo(tournament);
        status.Other = !tournament.AvailabilityCondition.Check(_scripts, _player);
        status.LevelRequired = _player.Level < tournament.NeededLevel;
        status.ModelRequired = !tournament.Model.IsNull && !_player.Cars.Any(c => c.CarId.Guid == tournament.Model.Guid);
        status.CategoryRequired = !tournament.Category.IsNull && !_player.Cars.Any(c => c.CarId.Asset?.Category.Guid == tournament.Category.Guid);
        status.PaymentRequired = !tournament.Price.Currency.IsNull;
        status.TournamentRequired = tournament.WinAnotherTournament.Asset is { } other && !GetTournamentInfo(other).IsWon;
        status.ScoreRequired = !_player.Cars.Any(c => CarScore(c) >= tournament.NeededScore);
        status.CoolDown = info.ReadyTime > _time.Time;
        // Buying lifts both category and payment: a bought tournament can be available with those
        // two flags still true. A missing score is reported but does not block.
        status.Available = !status.Other && !status.CoolDown && !status.TournamentRequired && !status.LevelRequired && !status.ModelRequired
            && (!status.CategoryRequired || info.IsBought)
            && (!status.PaymentRequired || info.IsBought);
        return status;
    }

    /// <summary>
    /// Without a configured score skill every car scores 0, which meets only a needed score of 0 or
    /// less.
    /// </summary>
    private static int CarScore(RovakDesc car) =>
        SkillsSettings.Instance?.CarScore.Asset is { } score ? car.Skills.GetSkillInt(score) : 0;
}
