// Asks the server whether a new packet is on offer.
namespace tavo
{
    public class CGLookAd : CGBase
    {
        public const string Path = "look/ad/v2";

        public int currentPassedID = -1;

        public CGLookAd() : base(Path) { }
    }

    public class GCLookAd : GCBase
    {
        public bool hasRedPacket;
    }
}
