// Layout names that a window can pass to its constructor instead of using its class name.
namespace tavo.uiframework
{
    public static class UIConst
    {
        public const string ExampleWindow = "ExampleWindow";
    }
}
