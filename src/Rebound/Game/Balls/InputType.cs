/// <summary>What the pointer did on the play field, as the aiming code sees it.</summary>
public enum InputType
{
    None = 0,
    Down = 1,
    Drag = 2,
    Up = 3,
}
