// The books after the run, against what the clients were told. Per device: every packet, spin and order the
// server reported must be in the database (else lost), and the database may hold more only by the requests
// whose answers were lost (else doubled); money must add up the same way, and no balance may be negative.
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace LoadTest;

public sealed record BookResult(long Lost, long Doubled, long Negative, long Devices, long CheckedCents, List<string> Findings);

public static class Books
{
    private sealed record Row(long Balance, long Opened, long Spins, long Orders, long Withdrawn);

    public static async Task<BookResult> Check(string db, string connection, IReadOnlyCollection<Ledger> ledgers, int[] packetCents, long maxSpinCents)
    {
        await using DbConnection c = db == "postgres" ? new NpgsqlConnection(connection) : new SqliteConnection(connection);
        await c.OpenAsync();
        var rows = new Dictionary<string, Row>();
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = """
                SELECT p.udid, p.balance_cents, p.opened_count, p.spins_today,
                       (SELECT COUNT(*) FROM withdrawals w WHERE w.player_id = p.id),
                       (SELECT COALESCE(SUM(w.amount_cents), 0) FROM withdrawals w WHERE w.player_id = p.id)
                FROM players p
                """;
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
                rows[r.GetString(0)] = new Row(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
        }
        long negative;
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM players WHERE balance_cents < 0";
            negative = Convert.ToInt64(await cmd.ExecuteScalarAsync());
        }

        long lost = 0, doubled = 0, cents = 0;
        var findings = new List<string>();
        long maxPacket = packetCents.Max();
        foreach (var d in ledgers)
        {
            if (!rows.TryGetValue(d.Udid, out var row))
            {
                // Never registered: only possible when its login got no answer at all.
                if (d.Opens + d.Spins + d.Orders.Count > 0) { lost += d.Opens + d.Spins + d.Orders.Count; findings.Add($"{d.Udid}: no row"); }
                continue;
            }
            void Count(string what, long told, long inBooks, long doubt)
            {
                if (inBooks < told) { lost += told - inBooks; findings.Add($"{d.Udid}: {what} told {told}, books {inBooks}"); }
                if (inBooks > told + doubt) { doubled += inBooks - told - doubt; findings.Add($"{d.Udid}: {what} told {told}+{doubt} in doubt, books {inBooks}"); }
            }
            Count("packets", d.Opens, row.Opened, d.DoubtOpens);
            Count("spins", d.Spins, row.Spins, d.DoubtSpins);
            Count("orders", d.Orders.Count, row.Orders, d.DoubtOrders);
            // Money: what the books credited (balance plus withdrawn) against what the device was told.
            long booked = row.Balance + row.Withdrawn;
            long doubtCents = d.DoubtOpens * maxPacket + d.DoubtSpins * maxSpinCents;
            if (booked < d.CreditedCents) { lost++; findings.Add($"{d.Udid}: told {d.CreditedCents} cents, books {booked}"); }
            if (booked > d.CreditedCents + doubtCents) { doubled++; findings.Add($"{d.Udid}: told {d.CreditedCents}+{doubtCents} in doubt, books {booked}"); }
            if (row.Withdrawn < d.WithdrawnCents) { lost++; findings.Add($"{d.Udid}: withdrew {d.WithdrawnCents}, books {row.Withdrawn}"); }
            cents += booked;
        }
        return new BookResult(lost, doubled, negative, ledgers.Count, cents, findings);
    }
}
