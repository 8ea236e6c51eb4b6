// A withdrawal request to a payment account, and the server's decision.
namespace tavo
{
    public class CGCashTrigger : CGBase
    {
        public const string Path = "cash/trigger/v2";
        public const float WithdrawAmount = 30;

        public float cashNum = WithdrawAmount;
        public string aliPayAccount = "";
        public string phoneNumber = "";
        public string realName = "";
        /// <summary>Chosen per withdrawal; the server makes one order per key however often it is sent (empty = none).</summary>
        public string cashKey = "";

        public CGCashTrigger() : base(Path) { }

        public CGCashTrigger(string aliPayAccount, string phoneNumber, string realName) : base(Path)
        {
            this.aliPayAccount = aliPayAccount ?? "";
            this.phoneNumber = phoneNumber ?? "";
            this.realName = realName ?? "";
        }
    }

    public class GCCashTrigger : GCBase
    {
        public bool isCash;
        public float surplusCash;
        /// <summary>Order id; its first 8 characters are shown.</summary>
        public string uuid = "";
        /// <summary>The player-facing reason when the withdrawal is refused.</summary>
        public string TIP = "";
    }
}
