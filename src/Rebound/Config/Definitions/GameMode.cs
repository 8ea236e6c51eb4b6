/// <summary>The mode of the current game.</summary>
public enum GameMode
{
    Normal = 0,
    Infinite = 1,
    Hundred = 2,
}
