using System.Diagnostics;
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Store;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Meta;

/// <summary>
/// Tries to lose or double a purchase. A child process buys bank lots in a loop, and the starter offer once, on the
/// desktop store and the real save, printing each payment, grant, save and confirmation; it is killed at one of
/// those printed points or at a seeded moment. After each kill the folder is started again in this process, which
/// restores what was left open, and checked: every paid transaction granted, none confirmed ungranted, and the
/// soft currency exactly the start's plus the granted products' (so nothing granted twice).
/// </summary>
public sealed class StoreTorture
{
    /// <summary>The offer the child buys once; it pays soft currency and doubles nothing.</summary>
    public const string OfferId = "veltrand.offer.starter";

    private const int ChildPurchases = 100_000;

    private readonly Func<string, ProcessStartInfo> _child;

    /// <param name="child">The start of a child that runs <see cref="RunChild"/> on the given folder.</param>
    public StoreTorture(Func<string, ProcessStartInfo> child) => _child = child;

    /// <summary>The child's side: start the store (restoring what is open), then buy until killed.</summary>
    public static int RunChild(string folder, TextWriter output)
    {
        MetaContent.Load();
        using var marks = StoreMarks.Listen(mark => Print(output, mark));
        using var session = new MetaSession(folder, SaveTorture.Now, inlineFiles: false, economySeed: 1);
        session.Load();
        var iap = session.StartStore();
        Print(output, "ready");
        var lots = DataBase.GetAllData<BankLotData>();
        for (var i = 0; i < ChildPurchases; i++)
        {
            var id = i == 1 && !session.Store.Transactions.Any(t => t.ProductId == OfferId) ? OfferId : lots[i % lots.Length].StoreId;
            iap.PurchaseProduct(id, null);
            for (var frames = 0; iap.PurchaseInProgress || session.Store.OpenTransactions.Count > 0; frames++)
            {
                if (frames > 1_000_000)
                {
                    throw new TimeoutException("[torture] a purchase did not close");
                }

                session.Frame();
                Thread.Yield();
            }
        }

        return 0;
    }

    /// <summary>Kills a child <paramref name="rounds"/> times on <paramref name="folder"/>, checking the folder after each.</summary>
    public StoreTortureReport Kills(string folder, int rounds, uint seed)
    {
        var report = new StoreTortureReport(rounds, seed);
        var random = new XorShiftRandom(seed);
        var checker = new Checker(folder);
        for (var round = 0; round < rounds; round++)
        {
            var atMark = random.NextInt(0, 3) != 0;
            var kind = StoreMarks.Kinds[random.NextInt(0, StoreMarks.Kinds.Length)];
            var nth = random.NextInt(1, 4);
            var spin = random.NextInt(0, 400_000);
            var how = atMark ? $"at {kind} #{nth}" : $"{spin} us after the start";
            if (KillOnce(folder, atMark ? kind : null, nth, spin) is { } failure)
            {
                report.Fail($"round {round} ({how}): {failure}");
                break;
            }

            if (atMark)
            {
                report.KilledAt[kind]++;
            }
            else
            {
                report.KilledAtMoments++;
            }

            foreach (var problem in checker.Check(report))
            {
                report.Fail($"round {round} ({how}): {problem}");
            }
        }

        return report;
    }

    private string? KillOnce(string folder, string? kind, int nth, int spinMicroseconds)
    {
        using var process = Process.Start(_child(folder)) ?? throw new InvalidOperationException("[torture] the child did not start");
        var error = process.StandardError.ReadToEndAsync();
        var seen = 0;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (kind == null && line == "ready")
                {
                    var spin = Stopwatch.StartNew();
                    while (spin.Elapsed.TotalMicroseconds < spinMicroseconds)
                    {
                        Thread.SpinWait(64);
                    }

                    break;
                }

                if (kind != null && line.StartsWith(kind + " ", StringComparison.Ordinal) && ++seen >= nth)
                {
                    break;
                }
            }

            if (process.HasExited)
            {
                return $"the child ended ({process.ExitCode}) before it was killed: {error.GetAwaiter().GetResult()}";
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit(60_000);
        }

        return null;
    }

    private static void Print(TextWriter output, string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>Starts the folder as the game would and compares what it holds with what the store was paid.</summary>
    private sealed class Checker(string folder)
    {
        private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
        private int? _soft;

        public IEnumerable<string> Check(StoreTortureReport report)
        {
            var ledgerPath = Path.Combine(folder, DesktopStore.LedgerFileName);
            var confirmedBefore = new DesktopStore(ledgerPath, new ScriptedPurchaseConfirmation()).Transactions.Where(t => t.Confirmed).Select(t => t.Id).ToList();
            _soft ??= FreshSoft();
            using var session = new MetaSession(folder, SaveTorture.Now, economySeed: 1);
            session.Load();
            session.StartStore();
            var history = session.Service<PurchaseHistory>().Purchases;
            var problems = new List<string>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in history)
            {
                if (!ids.Add(entry.TransactionId))
                {
                    report.GrantedTwice++;
                    problems.Add($"transaction {entry.TransactionId} is saved twice");
                }

                if (_granted.Add(entry.TransactionId))
                {
                    _soft += SoftOf(entry.ProductId);
                }
            }

            var ledger = session.Store.Transactions;
            report.Paid = ledger.Count;
            foreach (var transaction in ledger.Where(t => !_granted.Contains(t.Id)))
            {
                report.PaidNotGranted++;
                problems.Add($"transaction {transaction.Id} of '{transaction.ProductId}' is paid and not granted");
            }

            foreach (var id in confirmedBefore.Where(id => !_granted.Contains(id)))
            {
                report.ConfirmedUngranted++;
                problems.Add($"transaction {id} was confirmed before it was granted");
            }

            if (session.Player.SoftMoney != _soft)
            {
                report.GrantedTwice++;
                problems.Add(string.Format(CultureInfo.InvariantCulture, "soft currency {0}, but the granted products make {1}", session.Player.SoftMoney, _soft));
                _soft = session.Player.SoftMoney;
            }

            report.Granted = _granted.Count;
            return problems;
        }

        // What a new player holds before buying anything.
        private static int FreshSoft()
        {
            var empty = Path.Combine(Path.GetTempPath(), "veltrand-store-fresh-" + Environment.ProcessId);
            try
            {
                using var session = new MetaSession(empty, SaveTorture.Now, economySeed: 1);
                session.Load();
                return session.Player.SoftMoney;
            }
            finally
            {
                if (Directory.Exists(empty))
                {
                    Directory.Delete(empty, recursive: true);
                }
            }
        }

        private static int SoftOf(string productId)
        {
            var soft = PropSettings.Instance?.SoftCurrency.Guid;
            var reward = DataBase.GetAllData<BankLotData>().FirstOrDefault(l => l.StoreId == productId)?.Reward
                ?? DataBase.GetAllData<GameOfferData>().FirstOrDefault(o => o.StoreId == productId)?.Offer;
            return reward?.Props.Where(p => p.Prop.Guid == soft).Sum(p => p.Count) ?? 0;
        }
    }
}
