// Plain-object singleton, made with the public parameterless constructor when the class is first used
// (once per world).
using Rebound.Engine;

namespace tavo
{
    public class Singleton<T> where T : class, new()
    {
        private static readonly WorldLocal<T> _instance = new(static () => new T());

        public static T Instance => _instance.Value;
    }
}
