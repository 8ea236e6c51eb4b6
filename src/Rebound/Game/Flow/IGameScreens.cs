using System.Numerics;

/// <summary>
/// The screens play opens: the flow's level select, in-game screen and level preview, the board's win, lose and
/// second-chance results, and the spot on the in-game screen where the alarm-clock prop plays. Play decides what
/// comes next and the UI layer shows it (its implementation is connected to <see cref="BrickManager.Screens"/>
/// at start-up), so the rules never name a window.
/// </summary>
public interface IGameScreens
{
    /// <summary>Closes the in-game screen and opens level select.</summary>
    void ShowLevelSelect();

    /// <summary>Opens the in-game screen (or keeps the open one) with the last game's stars cleared.</summary>
    void ShowGameScreen();

    void ShowLevelPreview();
    void CloseLevelPreview();

    void ShowWin();
    void ShowLose();
    void ShowSecondChance();

    /// <summary>World point of the alarm clock's spot on the in-game screen; zero while there is none.</summary>
    Vector2 TimeClockPosition { get; }
}
