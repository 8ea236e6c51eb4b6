// Plain-object singleton, made with the public parameterless constructor when the class is first used.
namespace tavo
{
    public class Singleton<T> where T : class, new()
    {
        private static readonly T _instance = new();

        public static T Instance => _instance;
    }
}
