// The events that owners declare: a register plus the public broadcast.
namespace tavo.uiframework
{
    /// <summary>
    /// Publishes the inherited protected broadcast, so code that holds the object as its
    /// FEventRegister base can attach and detach handlers but cannot raise the event. Handlers run
    /// synchronously in attach order; one added or removed during a broadcast counts from the next.
    /// </summary>
    public class FEvent : FEventRegister
    {
        public void BroadCastEvent() => _BroadCastEvent();
    }

    public class FEvent<T1> : FEventRegister<T1>
    {
        public void BroadCastEvent(T1 arg1) => _BroadCastEvent(arg1);
    }

    public class FEvent<T1, T2> : FEventRegister<T1, T2>
    {
        public void BroadCastEvent(T1 arg1, T2 arg2) => _BroadCastEvent(arg1, arg2);
    }

    public class FEvent<T1, T2, T3> : FEventRegister<T1, T2, T3>
    {
        public void BroadCastEvent(T1 arg1, T2 arg2, T3 arg3) => _BroadCastEvent(arg1, arg2, arg3);
    }

    public class FEvent<T1, T2, T3, T4> : FEventRegister<T1, T2, T3, T4>
    {
        public void BroadCastEvent(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => _BroadCastEvent(arg1, arg2, arg3, arg4);
    }
}
