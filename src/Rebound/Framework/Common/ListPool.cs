// Reuse of list items by template path: recycled items are parked inactive under "Pool" and handed out
// again, newest first. The pool never destroys an item; it only grows.
using Rebound.Engine;
using Rebound.Engine.Assets;

namespace tavo.uiframework
{
    public class ListPool
    {
        private static readonly WorldLocal<ListPool?> instanceSlot = new();
        private static ListPool? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public readonly List<IListItem> listPool = new();
        public readonly SceneObject pool;
        public readonly Dictionary<string, Template?> loadObjectsPool = new();

        private ListPool()
        {
            pool = new SceneObject("Pool", null, null, tavo.SceneLookup.RunningWorld);
        }

        /// <summary>The pool; made again when its "Pool" object went with a replaced scene or an ended world.</summary>
        public static ListPool Instance()
        {
            if (instance == null || !tavo.SceneLookup.IsLive(instance.pool)) instance = new ListPool();
            return instance;
        }

        public IListItem GetItemByType(string path)
        {
            IListItem? found = null;
            // Walk back to front: the newest pooled match wins, and items destroyed with a closed window drop out.
            for (int i = listPool.Count - 1; i >= 0; i--)
            {
                var item = listPool[i];
                if (!item.GetSceneObj().IsAlive) { listPool.RemoveAt(i); continue; }
                if (found == null && item.isInPool && item.listData != null && item.listData.loadPath == path)
                    found = item;
            }
            found ??= CreateItem(path);
            found.isInPool = false;
            ShowHideObj(found.GetSceneObj(), true);
            return found;
        }

        public void RecycleItem(IListItem item)
        {
            ArgumentNullException.ThrowIfNull(item);
            item.isInPool = true;
            var obj = item.GetSceneObj();
            ShowHideObj(obj, false);
            obj.Transform.SetParent(pool.Transform, false);
        }

        public void ShowHideObj(SceneObject? obj, bool state) => obj?.SetActive(state);

        private IListItem CreateItem(string path)
        {
            if (!loadObjectsPool.TryGetValue(path, out var template))
            {
                template = Resources.LoadTemplate(path);
                loadObjectsPool[path] = template;
            }
            if (template == null) throw new InvalidOperationException($"List item template '{path}' is not found.");
            var obj = template.Instantiate(null);
            var item = obj.GetComponent<IListItem>();
            if (item == null)
            {
                obj.World.DestroyNow(obj);
                throw new InvalidOperationException($"List item template '{path}' has no list item component on its root.");
            }
            listPool.Add(item);
            ShowHideObj(obj, false);
            return item;
        }
    }
}
