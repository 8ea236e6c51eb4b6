// The shared core of the typed events: an ordered handler list with copy-on-write updates, so a broadcast
// walks the list as it stood when the broadcast began and allocates nothing.
namespace tavo.uiframework
{
    public abstract class FEventRegisterBase
    {
        // Replaced, never mutated: a broadcast in progress keeps walking the array it read.
        protected Delegate[] _delegate = Array.Empty<Delegate>();

        /// <summary>Number of attached handlers (an entry attached twice counts twice).</summary>
        public int HandlerCount => _delegate.Length;

        protected void _AddEventHandler(Delegate? cb)
        {
            if (cb == null) return;
            var old = _delegate;
            var next = new Delegate[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[old.Length] = cb;
            _delegate = next;
        }

        // Delegate equality is target plus method, so every attachment of an equal handler goes.
        protected void _RemoveEventHandler(Delegate? cb)
        {
            if (cb == null) return;
            var old = _delegate;
            int keep = 0;
            foreach (var d in old) if (!d.Equals(cb)) keep++;
            if (keep == old.Length) return;
            var next = keep == 0 ? Array.Empty<Delegate>() : new Delegate[keep];
            int i = 0;
            foreach (var d in old) if (!d.Equals(cb)) next[i++] = d;
            _delegate = next;
        }

        protected IRelease _Subscribe(Delegate? cb)
        {
            _AddEventHandler(cb);
            return new HandlerRemover(this, cb);
        }

        public sealed class HandlerRemover : IRelease
        {
            private readonly FEventRegisterBase _soruce;
            private readonly Delegate? _value;

            public HandlerRemover(FEventRegisterBase source, Delegate? value)
            {
                _soruce = source;
                _value = value;
            }

            public void Release() => _soruce._RemoveEventHandler(_value);
        }
    }
}
