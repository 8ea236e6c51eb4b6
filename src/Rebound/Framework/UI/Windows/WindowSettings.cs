// The presentation settings a window layout chooses: its drawing layer and its open and close animations.
namespace tavo.uiframework
{
    /// <summary>Drawing layer of a window; the value orders the layers (UILayer20 is 15 and UILayer30 is 20).</summary>
    public enum EWindowPriority
    {
        UILayer0 = 0,
        UILayer10 = 10,
        UILayer20 = 15,
        UILayer30 = 20,
        UILayer40 = 40,
        UILayer50 = 50,
        UILayer60 = 60,
        UILayer70 = 70,
        UILayer80 = 80,
    }

    public enum EWindowAnim
    {
        None = 0,
        Scale = 1,
    }

    /// <summary>Base of an argument handed to a window when it is opened; the window keeps it.</summary>
    public class UIOpenWindowParameterBase
    {
    }
}
