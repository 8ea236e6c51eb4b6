// Game manager instantiated on first use from the template named after its class, under "GameManagers".
using Rebound.Engine;
using Rebound.Engine.Assets;

namespace tavo
{
    public abstract class GlobalObject<T> : Component where T : GlobalObject<T>
    {
        private static readonly WorldLocal<T?> s_instanceSlot = new();
        private static T? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

        public static T? GetInstance()
        {
            var current = s_instance;
            if (SceneLookup.IsLive(current)) return current;
            var name = typeof(T).Name;
            var template = Resources.LoadTemplate(name);
            if (template != null)
            {
                var holder = SceneLookup.FindOrCreateKeptRoot("GameManagers");
                var copy = template.Instantiate(holder.Transform);
                var component = copy.GetComponent<T>();
                if (component != null)
                {
                    s_instance = component;
                    return s_instance;
                }
                // A code template can only be checked by building it: drop the copy that lacks the manager.
                copy.World.DestroyNow(copy);
            }
            Log.Error("Prefab for game manager " + name + " is not found");
            return null;
        }
    }
}
