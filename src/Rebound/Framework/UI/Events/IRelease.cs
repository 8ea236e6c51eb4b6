// A token that undoes the subscription it came from.
namespace tavo.uiframework
{
    public interface IRelease
    {
        void Release();
    }
}
