// A rewarded video for the waiting packet starts: the server answers with a ticket that the opening request
// presents once the video has run.
namespace tavo
{
    public class CGVideoStart : CGBase
    {
        public const string Path = "video/start/v2";

        public CGVideoStart() : base(Path) { }
    }

    public class GCVideoStart : GCBase
    {
        public string ticket = "";
        /// <summary>The video's length the server counts with.</summary>
        public int seconds;
    }
}
