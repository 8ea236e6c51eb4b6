/// <summary>The best result of one played level, stored as compact JSON.</summary>
public class PlayerLevelData
{
    public int level;
    public int starNum;
    public int maxScore;
}
