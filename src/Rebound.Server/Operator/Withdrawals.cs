// The withdrawal queue as the operator works it: an order is approved, refused (its amount goes back to the
// player's balance) or marked paid once approved. Each change checks the order's status in the same UPDATE,
// so two operators (or two instances) cannot move one order twice, and writes an audit row in the same
// transaction.
namespace Rebound.Server.Operator;

public sealed record WithdrawalEntry(string OrderId, string Udid, long AmountCents, string RealName, string Account, string Phone,
    long CreatedMs, string Status);

public sealed record AuditEntry(string OrderId, string Action, string From, string To, string Author, long AtMs);

public sealed class Withdrawals(OperatorStore store, TimeProvider clock)
{
    public const string Pending = "pending", Approved = "approved", Refused = "refused", Paid = "paid";

    /// <summary>The statuses an action moves an order from, and the status it moves it to.</summary>
    public static (string[] from, string to)? Rule(string action) => action switch
    {
        "approve" => ([Pending], Approved),
        "refuse" => ([Pending, Approved], Refused),
        "pay" => ([Approved], Paid),
        _ => null,
    };

    public Task<List<WithdrawalEntry>> List(int limit = 200) => store.Read(sql => sql.Rows(
        "SELECT w.order_id, p.udid, w.amount_cents, w.real_name, w.account, w.phone, w.created_ms, w.status " +
        "FROM withdrawals w JOIN players p ON p.id = w.player_id ORDER BY w.created_ms DESC, w.order_id LIMIT @p0",
        r => new WithdrawalEntry(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6), r.GetString(7)),
        (long)limit));

    public Task<List<AuditEntry>> Audit(int limit = 200) => store.Read(sql => sql.Rows(
        "SELECT order_id, action, from_status, to_status, author, at_ms FROM withdrawal_audit ORDER BY id DESC LIMIT @p0",
        r => new AuditEntry(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)), (long)limit));

    /// <summary>Applies an action; null when it was applied, otherwise why not.</summary>
    public async Task<string?> Apply(string orderId, string action, string author)
    {
        var rule = Rule(action);
        if (rule == null) return "Unknown action.";
        var (from, to) = rule.Value;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await store.Atomically(async sql =>
        {
            var row = (await sql.Rows("SELECT status, amount_cents, player_id FROM withdrawals WHERE order_id = @p0",
                r => (status: r.GetString(0), amount: r.GetInt64(1), player: r.GetInt64(2)), orderId)).FirstOrDefault();
            if (row.status == null) return "There is no such order.";
            if (!from.Contains(row.status)) return $"The order is {row.status}; it cannot be {to}.";
            int moved = await sql.Exec("UPDATE withdrawals SET status = @p0 WHERE order_id = @p1 AND status = @p2", to, orderId, row.status);
            if (moved != 1) return "The order changed meanwhile; look again.";
            if (to == Refused)
                await sql.Exec("UPDATE players SET balance_cents = balance_cents + @p0 WHERE id = @p1", row.amount, row.player);
            await sql.Exec("INSERT INTO withdrawal_audit (order_id, action, from_status, to_status, author, at_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
                orderId, action, row.status, to, author, now);
            return (string?)null;
        });
    }
}
