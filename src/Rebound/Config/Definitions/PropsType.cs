/// <summary>The six one-shot props bought with diamonds.</summary>
public enum PropsType
{
    BackToLastMove = 0,
    AllBlockSubLife = 1,
    AddOneHundredBall = 2,
    DestroyLastRow = 3,
    AddOneNullRow = 4,
    SuperAim = 5,
}
