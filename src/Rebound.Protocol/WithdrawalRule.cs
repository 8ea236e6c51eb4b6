// When a withdrawal may be made and how much it takes, the same for the game's form and the server: the
// balance must have reached the cash limit, and the amount is at most the balance. The game asks for the
// limit itself (the amount its form shows); an older game that always asks for 30 is served by the same rule.
// Shared by the game and the server.
namespace Rebound.Protocol
{
    public static class WithdrawalRule
    {
        /// <summary>The balance has reached the limit, so the form may be filled in.</summary>
        public static bool MayWithdraw(long balanceCents, long limitCents) => balanceCents >= limitCents;

        /// <summary>What the game asks for: the limit, which its form shows as the amount.</summary>
        public static long RequestedCents(long limitCents) => limitCents;

        /// <summary>The server's check of an amount against a balance and the limit.</summary>
        public static bool Allows(long amountCents, long balanceCents, long limitCents) =>
            amountCents > 0 && amountCents <= balanceCents && MayWithdraw(balanceCents, limitCents);
    }
}
