// A pooled item of a recycling list: its scene object, the entry it shows and whether it is parked.
using Rebound.Engine;

namespace tavo.uiframework
{
    public interface IListItem
    {
        SceneObject GetSceneObj();
        ListData? listData { get; set; }
        bool isInPool { get; set; }
        /// <summary>Fills the item's controls from its <see cref="listData"/>.</summary>
        void BlindUI();
    }
}
