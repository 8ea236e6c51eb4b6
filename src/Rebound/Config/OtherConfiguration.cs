// The lucky wheel's reward table, read from the resource "other_configuration".
namespace TavoGames.Config
{
    public class OtherConfiguration
    {
        public List<WheelReward> WheelRewards = new();
    }

    public class WheelReward
    {
        public int rewardType;
        public float rewardNum;
        public string rewardDesc = "";
    }
}
