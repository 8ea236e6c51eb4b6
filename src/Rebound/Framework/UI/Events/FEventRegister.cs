// Typed registers: attach, detach and subscribe handlers that take zero to four arguments.
namespace tavo.uiframework
{
    public class FEventRegister : FEventRegisterBase
    {
        public void AddEventHandler(Action? cb) => _AddEventHandler(cb);
        public void RemoveEventHandler(Action? cb) => _RemoveEventHandler(cb);
        public IRelease Subscribe(Action? cb) => _Subscribe(cb);

        // A failing handler ends the broadcast and the failure goes to the broadcaster.
        protected void _BroadCastEvent()
        {
            var snapshot = _delegate;
            for (int i = 0; i < snapshot.Length; i++) ((Action)snapshot[i])();
        }
    }

    public class FEventRegister<T1> : FEventRegisterBase
    {
        public void AddEventHandler(Action<T1>? cb) => _AddEventHandler(cb);
        public void RemoveEventHandler(Action<T1>? cb) => _RemoveEventHandler(cb);
        public IRelease Subscribe(Action<T1>? cb) => _Subscribe(cb);

        // A failing handler ends the broadcast and the failure goes to the broadcaster.
        protected void _BroadCastEvent(T1 arg1)
        {
            var snapshot = _delegate;
            for (int i = 0; i < snapshot.Length; i++) ((Action<T1>)snapshot[i])(arg1);
        }
    }

    public class FEventRegister<T1, T2> : FEventRegisterBase
    {
        public void AddEventHandler(Action<T1, T2>? cb) => _AddEventHandler(cb);
        public void RemoveEventHandler(Action<T1, T2>? cb) => _RemoveEventHandler(cb);
        public IRelease Subscribe(Action<T1, T2>? cb) => _Subscribe(cb);

        // A failing handler ends the broadcast and the failure goes to the broadcaster.
        protected void _BroadCastEvent(T1 arg1, T2 arg2)
        {
            var snapshot = _delegate;
            for (int i = 0; i < snapshot.Length; i++) ((Action<T1, T2>)snapshot[i])(arg1, arg2);
        }
    }

    public class FEventRegister<T1, T2, T3> : FEventRegisterBase
    {
        public void AddEventHandler(Action<T1, T2, T3>? cb) => _AddEventHandler(cb);
        public void RemoveEventHandler(Action<T1, T2, T3>? cb) => _RemoveEventHandler(cb);
        public IRelease Subscribe(Action<T1, T2, T3>? cb) => _Subscribe(cb);

        // A failing handler ends the broadcast and the failure goes to the broadcaster.
        protected void _BroadCastEvent(T1 arg1, T2 arg2, T3 arg3)
        {
            var snapshot = _delegate;
            for (int i = 0; i < snapshot.Length; i++) ((Action<T1, T2, T3>)snapshot[i])(arg1, arg2, arg3);
        }
    }

    public class FEventRegister<T1, T2, T3, T4> : FEventRegisterBase
    {
        public void AddEventHandler(Action<T1, T2, T3, T4>? cb) => _AddEventHandler(cb);
        public void RemoveEventHandler(Action<T1, T2, T3, T4>? cb) => _RemoveEventHandler(cb);
        public IRelease Subscribe(Action<T1, T2, T3, T4>? cb) => _Subscribe(cb);

        // A failing handler ends the broadcast and the failure goes to the broadcaster.
        protected void _BroadCastEvent(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        {
            var snapshot = _delegate;
            for (int i = 0; i < snapshot.Length; i++) ((Action<T1, T2, T3, T4>)snapshot[i])(arg1, arg2, arg3, arg4);
        }
    }
}
