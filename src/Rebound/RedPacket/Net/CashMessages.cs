// Opens the waiting packet: the server credits it and answers with the amount and the new balance.
namespace tavo
{
    public class CGCash : CGBase
    {
        public const string Path = "cash/v2";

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
