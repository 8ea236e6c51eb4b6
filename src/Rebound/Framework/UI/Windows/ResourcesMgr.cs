// Loads UI resources by path with a prefix put in front of every path ("UI/" once the game has started).
using Rebound.Engine.Assets;

namespace tavo.uiframework
{
    public class ResourcesMgr : ComponentSingleton<ResourcesMgr>
    {
        public string loadExtraPath = "";

        public void SetLoadExtraPath(string path) => loadExtraPath = path ?? "";

        /// <summary>
        /// Loads <c>loadExtraPath + assetName</c> at once (a template, a text or bytes) and hands it to
        /// <paramref name="action"/> before returning; null when nothing is found.
        /// </summary>
        public T? LoadAsset<T>(string assetName, Action<T?>? action = null) where T : class
        {
            var path = loadExtraPath + assetName;
            object? asset = null;
            if (typeof(T) == typeof(Template)) asset = Resources.LoadTemplate(path);
            else if (typeof(T) == typeof(string)) asset = Resources.LoadText(path);
            else if (typeof(T) == typeof(byte[])) asset = Resources.LoadBytes(path);
            var typed = asset as T;
            action?.Invoke(typed);
            return typed;
        }
    }
}
