// One lucky-wheel spin decided by the server. The wheel belongs to the game, not to the maker's framework,
// so these two classes carry no namespace (their reply class name is "GCTurnTableTrigger").
using tavo;

public class CGTurnTableTrigger : CGBase
{
    public const string Path = "turntable/trigger/v2";

    public CGTurnTableTrigger() : base(Path) { }
}

public class GCTurnTableTrigger : GCBase
{
    /// <summary>The winning sector, counted from 1.</summary>
    public int areaID;
    public int currentGold;
    public int surplusTurntableNum;
    public float sumCash;
}
