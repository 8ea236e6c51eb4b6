// A recycling list of equal-sized entries laid out in lines of a fixed number: only the lines in view (plus
// one) hold live items, taken from the list pool by template path and given back as the view scrolls.
// Lines run along the scroll view's axis: left to right, top down, or (rewound) bottom up.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class SameItemListManager
    {
        public ScrollRect scrollRect = null!;
        public List<ListData> listDatas = new();
        public List<IListItem> listItems = new();
        public int currFirstItemIndex;
        public float currListOffset;
        public int sameItemCount = 1;
        public float sameItemDis;
        public RectTransform rectTransform = null!;
        public RectTransform scrollContent = null!;
        public bool isHorizontal;
        public bool isRewind;

        private float LineLength => listDatas[0].length;
        private int LineCount => (listDatas.Count + sameItemCount - 1) / sameItemCount;

        public void InitData(ScrollRect rect, bool isRewind)
        {
            scrollRect = rect;
            isHorizontal = rect.Horizontal;
            this.isRewind = isRewind;
            rectTransform = rect.Rect();
            scrollContent = rect.Content ?? throw new InvalidOperationException("The list's scroll view has no content.");
            SetRectTransform(scrollContent.SceneObject);
            listDatas = new List<ListData>();
            listItems = new List<IListItem>();
            scrollRect.OnValueChanged.AddListener(OnRectValueChanged);
            // The engine lays rectangles out as they change, so there is no pending layout to rebuild here.
        }

        public void AddListItem(ListData listData)
        {
            listData.index = listDatas.Count;
            listDatas.Add(listData);
        }

        public void RemoveListItem(int index)
        {
            if (index < 0 || index >= listDatas.Count) return;
            listDatas.RemoveAt(index);
            for (int i = index; i < listDatas.Count; i++) listDatas[i].index--;
            // The items placed from the removed entry on now show stale entries: give them back so they are placed afresh.
            ClearPartList(currFirstItemIndex, index - 1);
            if (listDatas.Count == 0) return;
            if (currFirstItemIndex > listDatas.Count - 1)
                currFirstItemIndex = (listDatas.Count - 1) / sameItemCount * sameItemCount;
            CalculateContentSize();
            RenderList();
        }

        public void InitList()
        {
            CalculateContentSize();
            RenderList();
        }

        public void RenderList()
        {
            if (listDatas.Count == 0) return;
            int over = GetListLastIndex();
            ClearPartList(currFirstItemIndex, over);
            float pos = currListOffset;
            int col = 0;
            for (int i = currFirstItemIndex; i <= over; i++)
            {
                var data = listDatas[i];
                if (FindPlaced(i) == null)
                {
                    var item = ListPool.Instance().GetItemByType(data.loadPath);
                    item.listData = data;
                    var obj = item.GetSceneObj();
                    data.listObj = obj;
                    obj.Transform.SetParent(scrollContent, false);
                    SetRectTransform(obj);
                    float across = data.otherLength * col + sameItemDis * col;
                    var local = isHorizontal ? new Vector2(pos, across)
                        : isRewind ? new Vector2(across, pos)
                        : new Vector2(across, -pos);
                    obj.Transform.LocalPosition = new Vector3(local, 0);
                    listItems.Add(item);
                    item.BlindUI();
                    obj.Name = i.ToString(CultureInfo.InvariantCulture);
                }
                if (col < sameItemCount - 1) col++;
                else
                {
                    col = 0;
                    pos += data.length;
                }
            }
        }

        /// <summary>The last entry to place: the lines that fill the view plus one, ending with the first entry of the line after.</summary>
        public int GetListLastIndex()
        {
            float view = AxisOf(rectTransform.SizeDelta);
            float l = LineLength;
            float e = listDatas[currFirstItemIndex].length;
            int n = 1;
            if (l > 0) n = Math.Max(1, (int)MathF.Ceiling((view + e) / l));
            return Math.Min(listDatas.Count - 1, currFirstItemIndex + n * sameItemCount);
        }

        public void CalculateContentSize()
        {
            if (listDatas.Count == 0) return;
            var size = scrollContent.SizeDelta;
            scrollContent.SizeDelta = isHorizontal ? new Vector2(0, size.Y) : new Vector2(size.X, 0);
            float extent = LineLength * LineCount;
            scrollContent.SizeDelta = isHorizontal ? new Vector2(extent, 0) : new Vector2(0, extent);
            // Items are placed in the content's own space, so the first placed line starts at its line offset.
            currListOffset = LineLength * (currFirstItemIndex / sameItemCount);
        }

        /// <summary>After a scroll: when the first line in view changed, re-renders from it.</summary>
        public void CheckIsOutBounds()
        {
            if (listDatas.Count == 0) return;
            // Measured from the content's anchor, not its local origin, which sits wherever the view's pivot puts it.
            var anchored = scrollContent.AnchoredPosition;
            float s = isHorizontal ? -anchored.X : isRewind ? -anchored.Y : anchored.Y;
            float l = LineLength;
            // Every line counts, a partial last one too: a jump straight to it must render it.
            for (int b = 0; sameItemCount * b < listDatas.Count; b++)
            {
                if (s >= l * (b + 1)) continue;
                int first = sameItemCount * b;
                if (first != currFirstItemIndex)
                {
                    currFirstItemIndex = first;
                    currListOffset = l * (b + 1) - listDatas[first].length;
                    RenderList();
                }
                return;
            }
        }

        public void ClearPartList(int startIndex, int overIndex)
        {
            for (int i = listItems.Count - 1; i >= 0; i--)
            {
                var item = listItems[i];
                int index = item.listData?.index ?? -1;
                if (index >= startIndex && index <= overIndex) continue;
                Recycle(item);
                listItems.RemoveAt(i);
            }
        }

        public void RenderListData()
        {
            foreach (var item in listItems) item.BlindUI();
        }

        public void ClearList()
        {
            foreach (var item in listItems) Recycle(item);
            listItems = new List<IListItem>();
        }

        public void ClearContent()
        {
            currFirstItemIndex = 0;
            currListOffset = 0;
            var p = scrollContent.AnchoredPosition;
            scrollContent.AnchoredPosition = isHorizontal ? p with { X = 0 } : p with { Y = 0 };
        }

        public void ClearData() => listDatas = new List<ListData>();

        /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view.</summary>
        public void JumpOneColumn(int index)
        {
            if (index > listDatas.Count - 1) index = listDatas.Count - 1;
            if (index < 0) index += listDatas.Count;
            if (index < 0) return;
            SetJumpPosition(index);
        }

        /// <summary>The same jump, made at the end of the frame; start it as a routine.</summary>
        public IEnumerator jumpPos(int index)
        {
            yield return Wait.EndOfFrame;
            if (listDatas.Count > 0) SetJumpPosition(index);
        }

        private void SetJumpPosition(int index)
        {
            // The line of the entry starts the view, unless that would scroll past the list's end: then the
            // last lines fill the view, so a jump near the end never opens on empty space that springs back.
            float d = LineLength * (index / sameItemCount);
            float scrollable = LineLength * LineCount - AxisOf(scrollRect.Viewport.Rect.Size);
            d = Math.Clamp(d, 0, Math.Max(0, scrollable));
            var p = scrollContent.AnchoredPosition;
            scrollContent.AnchoredPosition = isHorizontal ? new Vector2(-d, p.Y) : new Vector2(p.X, isRewind ? -d : d);
            Log.Info("list jumped to " + scrollContent.AnchoredPosition.ToString("F1", CultureInfo.InvariantCulture));
        }

        public void OnRectValueChanged(Vector2 sizeDelta) => CheckIsOutBounds();

        public void SetRectTransform(SceneObject obj)
        {
            var rt = obj.Rect();
            var corner = new Vector2(0, !isHorizontal && !isRewind ? 1 : 0);
            rt.Pivot = corner;
            rt.AnchorMin = corner;
            rt.AnchorMax = corner;
        }

        private IListItem? FindPlaced(int index)
        {
            foreach (var item in listItems)
                if (item.listData?.index == index) return item;
            return null;
        }

        private static void Recycle(IListItem item)
        {
            // An item destroyed with its layout cannot be parked; the pool never hands out dead items.
            if (!item.GetSceneObj().IsAlive) return;
            if (item.listData != null && item.listData.listObj == item.GetSceneObj()) item.listData.listObj = null;
            ListPool.Instance().RecycleItem(item);
        }

        private float AxisOf(Vector2 v) => isHorizontal ? v.X : v.Y;
    }
}
