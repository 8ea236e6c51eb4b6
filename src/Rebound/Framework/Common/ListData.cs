// One entry of a recycling list: its extents, the template of the item that shows it, its position and
// the item currently showing it, with a small cache of that item's components by name.
using Rebound.Engine;

namespace tavo.uiframework
{
    public class ListData
    {
        public float length;
        public string loadPath;
        public int index;
        public float otherLength;
        public SceneObject? listObj;
        public Dictionary<string, Component> UIDic = new();

        public ListData(string loadPath, float length)
        {
            this.loadPath = loadPath;
            this.length = length;
        }

        public ListData(string loadPath, float length, float otherLength) : this(loadPath, length)
        {
            this.otherLength = otherLength;
        }

        /// <summary>
        /// Caches under <paramref name="name"/> the component of class <paramref name="typeName"/> on the shown
        /// object (empty <paramref name="path"/>) or on its descendant at <paramref name="path"/>; null when nothing shows the entry
        /// or no such component exists.
        /// </summary>
        public Component? AddUIToDic(string name, string typeName, string path)
        {
            if (listObj == null) return null;
            if (UIDic.TryGetValue(name, out var known)) return known;
            var holder = string.IsNullOrEmpty(path) ? listObj : listObj.Find(path);
            var found = holder == null ? null : FindByTypeName(holder, typeName);
            // A miss is not cached, so a later call can still find a control added since.
            if (found == null) return null;
            UIDic[name] = found;
            return found;
        }

        private static Component? FindByTypeName(SceneObject holder, string typeName)
        {
            foreach (var c in holder.GetComponents<Component>())
            {
                var t = c.GetType();
                if (t.Name == typeName || t.FullName == typeName) return c;
            }
            return null;
        }
    }
}
