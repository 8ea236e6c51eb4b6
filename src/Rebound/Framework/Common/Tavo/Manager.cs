// Base of the plain-object managers: a singleton with an overridable Init for their set-up.
namespace tavo
{
    public abstract class Manager<T> : Singleton<T> where T : class, new()
    {
        protected Manager() { }

        public virtual void Init() { }
    }
}
