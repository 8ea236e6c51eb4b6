// Opens the waiting packet: the server credits it and answers with the amount and the new balance.
namespace tavo
{
    public class CGCash : CGBase
    {
        public const string Path = "cash/v2";
        /// <summary>The ticket of the rewarded video watched for this packet; empty when none was shown.</summary>
        public string videoTicket = "";

        public CGCash() : base(Path) { }
    }

    public class GCCash : GCBase
    {
        public float redMoney;
        public float sumCash;
        public bool hasRedPacket;
        public bool isIndulge;
    }
}
