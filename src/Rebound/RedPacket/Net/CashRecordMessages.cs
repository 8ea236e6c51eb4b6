// Asks for the last withdrawal of this device.
namespace tavo
{
    public class CGCashRecord : CGBase
    {
        public const string Path = "cash/record/v2";

        public CGCashRecord() : base(Path) { }
    }

    public class GCCashRecord : GCBase
    {
        public string uuid = "";
        public int cashNum;
        /// <summary>Unix milliseconds as decimal text.</summary>
        public string createTime = "";
        /// <summary>pending, approved, refused or paid; "" from servers that do not say.</summary>
        public string status = "";
    }
}
