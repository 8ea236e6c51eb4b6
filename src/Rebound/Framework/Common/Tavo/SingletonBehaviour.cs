// Component singleton found or created on first read, behind a lock. Destroying any component of the
// class blocks re-creation (with a warning) until another one is created, which is what protects
// against ghost instances during application quit. The block holds within the world where the destruction
// happened; a new world (a test, a restarted host) starts unblocked.
using Rebound.Engine;

namespace tavo
{
    public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>, new()
    {
        private static readonly WorldLocal<T?> _instanceSlot = new();
        private static T? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly object _lock = new();
        private static readonly WorldLocal<bool> applicationIsQuittingSlot = new();
        private static bool applicationIsQuitting { get => applicationIsQuittingSlot.Value; set => applicationIsQuittingSlot.Value = value; }
        private static readonly WorldLocal<World?> quitWorldSlot = new();
        private static World? quitWorld { get => quitWorldSlot.Value; set => quitWorldSlot.Value = value; }

        private static bool Blocked =>
            applicationIsQuitting && (World.Current == null || ReferenceEquals(World.Current, quitWorld));

        public static T? Instance
        {
            get
            {
                var fullName = typeof(T).FullName ?? typeof(T).Name;
                if (Blocked)
                {
                    Log.Warning("[Singleton] Instance '" + fullName + "' already destroyed on application quit. Won't create again - returning null.");
                    return null;
                }
                lock (_lock)
                {
                    var current = _instance;
                    if (SceneLookup.IsLive(current)) return current;
                    var world = SceneLookup.RunningWorld;
                    current = world.FindComponent<T>();
                    _instance = current;
                    if (world.FindComponents<T>().Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return current;
                    }
                    if (current == null)
                    {
                        var so = new SceneObject("", null, null, world);
                        current = so.AddComponent<T>();
                        _instance = current;
                        so.Name = "(singleton) " + fullName;
                        world.KeepAcrossScenes(so);
                    }
                    return current;
                }
            }
        }

        protected override void OnAwake() => applicationIsQuitting = false;

        /// <summary>Overrides must call the base.</summary>
        protected override void OnDestroy()
        {
            applicationIsQuitting = true;
            quitWorld = World;
        }
    }
}
