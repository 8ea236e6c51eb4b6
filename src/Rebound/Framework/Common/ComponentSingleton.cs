// Lazily created component singleton of the UI framework: made on first use under the kept object
// "UIFramework"; a second component of the same class on another object is destroyed (after its Init ran).
using Rebound.Engine;

namespace tavo.uiframework
{
    public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
    {
        private static readonly WorldLocal<T?> instanceSlot = new();
        protected static T? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public static T GetInstance()
        {
            // One read of the shared field, so a parallel world replacing it cannot hand this caller the wrong one.
            var current = instance;
            if (tavo.SceneLookup.IsLive(current)) return current!;
            current = tavo.SceneLookup.FindAny<T>();
            if (current == null)
            {
                var so = new SceneObject(typeof(T).Name, null, null, tavo.SceneLookup.RunningWorld);
                current = so.AddComponent<T>();
                var holder = tavo.SceneLookup.FindOrCreateKeptRoot("UIFramework");
                so.Transform.SetParent(holder.Transform, false);
            }
            instance = current;
            return current;
        }

        public static void DestroyInstance()
        {
            if (instance != null && instance.IsAlive) instance.SceneObject.Destroy();
            instance = null;
        }

        protected sealed override void OnAwake()
        {
            var current = instance;
            if (tavo.SceneLookup.IsLive(current) && !ReferenceEquals(current!.SceneObject, SceneObject))
                SceneObject.Destroy();
            else if (!tavo.SceneLookup.IsLive(current))
                instance = (T)this;
            tavo.SceneLookup.Keep(SceneObject);
            Init();
        }

        protected virtual void Init() { }
    }
}
