// How the singleton bases see the scene: an instance counts only while its component is alive and belongs
// to the world running on this thread (worker threads have none and accept any live instance), which keeps
// a stale instance from an ended world or a replaced scene from being handed out.
using Rebound.Engine;

namespace tavo
{
    internal static class SceneLookup
    {
        public static World RunningWorld =>
            World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

        public static bool IsLive(Component? c) =>
            c != null && c.IsAlive && (World.Current == null || ReferenceEquals(c.World, World.Current));

        public static bool IsLive(SceneObject? so) =>
            so != null && so.IsAlive && (World.Current == null || ReferenceEquals(so.World, World.Current));

        /// <summary>The first live component of type T on an active object, or null.</summary>
        public static T? FindAny<T>() where T : Component => World.Current?.FindComponent<T>();

        /// <summary>Finds a root-or-nested object by name, or creates it as a root kept across scene changes.</summary>
        public static SceneObject FindOrCreateKeptRoot(string name)
        {
            var world = RunningWorld;
            var found = world.Find(name);
            if (found != null) return found;
            var so = new SceneObject(name, null, null, world);
            world.KeepAcrossScenes(so);
            return so;
        }

        /// <summary>Keeps an object across scene changes; only root objects can be kept, nested ones go with their root.</summary>
        public static void Keep(SceneObject so)
        {
            if (so.Parent == null) so.World.KeepAcrossScenes(so);
        }
    }
}
