// The reward policy's storage, whatever the engine. Every operation runs as one database transaction in which
// the player's row is locked first; what must be unique (one player per device, one order per client key) is
// enforced by the database's own constraints, so any number of server processes may share one database.
namespace Rebound.Server;

public interface IRewardStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Engine { get; }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction: committed when it returns, rolled back when it throws.
    /// A transaction the engine aborts for a conflict (deadlock, serialization) is run again from the start.
    /// </summary>
    Task<T> Atomically<T>(Func<IRewardTransaction, Task<T>> work, CancellationToken token = default);

    // Read-only views for operators and tests, each in its own short transaction.
    Task<PlayerRow?> FindPlayerAsync(string udid);
    Task<WithdrawalRow?> LastWithdrawalAsync(long playerId);
    Task<int> CountPlayersAsync();
    Task<long> SumBalancesAsync();
    Task<long> SumWithdrawalsAsync();
}

/// <summary>What one operation may do inside its transaction.</summary>
public interface IRewardTransaction
{
    /// <summary>The player of a device with its row locked until the transaction ends; null when unknown.</summary>
    Task<PlayerRow?> LockPlayer(string udid);

    /// <summary>The player of a device, registered first when unknown (concurrent first requests make one row); locked.</summary>
    Task<(PlayerRow player, bool created)> LockOrAddPlayer(string udid, string gamePackage, long nowMs);

    Task SavePlayer(PlayerRow p);

    /// <summary>Records an order; false (and nothing written) when the player already has an order with its client key.</summary>
    Task<bool> AddWithdrawal(WithdrawalRow w);

    Task<WithdrawalRow?> FindWithdrawalByKey(long playerId, string clientKey);

    Task<WithdrawalRow?> LastWithdrawal(long playerId);
}
