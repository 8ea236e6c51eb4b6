// Base of the replies of the cash-reward server: plain records whose public fields the reply's JSON fills.
namespace tavo
{
    public abstract class GCBase
    {
    }
}
