// Component singleton of the TavoGames libraries: the first component of the class to be created, or one
// created on first read, is the instance and is kept across scene changes; later ones remove themselves.
using Rebound.Engine;

namespace TavoGames.Singleton
{
    public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>, new()
    {
        private static readonly WorldLocal<T?> instanceSlot = new();
        protected static T? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public static T? Instance => CreateInstance();

        public static bool IsInstantiated() => tavo.SceneLookup.IsLive(instance);

        public static T? CreateInstance()
        {
            // One read of the shared field, so a parallel world replacing it cannot hand this caller the wrong one.
            var current = instance;
            if (tavo.SceneLookup.IsLive(current)) return current;
            current = tavo.SceneLookup.FindAny<T>();
            var name = typeof(T).Name;
            if (current == null)
            {
                Log.Info(string.Format("Create singleton object: {0}", name));
                var so = new SceneObject(name, null, null, tavo.SceneLookup.RunningWorld);
                tavo.SceneLookup.Keep(so);
                current = so.AddComponent<T>();
            }
            if (current == null)
            {
                Log.Warning("Can't find singleton object: " + name);
                Log.Error("Can't create singleton object: " + name);
                return null;
            }
            instance = current;
            return current;
        }

        protected void DontDestroyOnLoad() => tavo.SceneLookup.Keep(SceneObject);

        protected sealed override void OnAwake()
        {
            var current = instance;
            if (!tavo.SceneLookup.IsLive(current))
            {
                instance = (T)this;
                DontDestroyOnLoad();
                AwakeValidly();
            }
            else if (ReferenceEquals(current, this))
            {
                AwakeValidly();
            }
            else
            {
                World.Destroy(this);
            }
        }

        /// <summary>Runs once this component has been accepted as the instance.</summary>
        protected virtual void AwakeValidly() { }
    }
}
