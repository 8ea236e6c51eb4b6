// Reuse of list items by template path, and the component cache of a list entry.
using Rebound.Engine;
using Rebound.Engine.Assets;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>
/// Checks how list items are taken from and returned to ListPool, and how ListData looks up
/// components on its shown object. The constructor registers two templates that build a row or card
/// with an Item and a Title child, and Take then asks the pool for one by path. Items move between
/// use and pool through RecycleItem, which changes their parent, active state and isInPool flag.
/// The pool is reached through a static accessor but follows the current world, so a test that
/// starts another world has to restore its own.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class ListPoolTests : FrameworkTestBase
{
    private sealed class Item : Component, IListItem
    {
        public ListData? listData { get; set; }
        public bool isInPool { get; set; }
        public SceneObject GetSceneObj() => SceneObject;
        public void BlindUI() { }
    }

    private sealed class Label : Component { }

    private const string RowPath = "Tests/PoolRow";
    private const string CardPath = "Tests/PoolCard";

    public ListPoolTests()
    {
        // Each pass of foreach has its own path variable, so each template names its object after
        // its own path.
        foreach (var path in new[] { RowPath, CardPath })
            Resources.RegisterTemplate(path, parent =>
            {
                var so = new SceneObject(path, parent);
                so.AddComponent<Item>();
                new SceneObject("Title", so.Transform).AddComponent<Label>();
                return so;
            });
    }

    private static IListItem Take(string path)
    {
        var item = ListPool.Instance().GetItemByType(path);
        // Gives the item a list entry only when it has none, so an entry it already carries is not
        // replaced.
        item.listData ??= new ListData(path, 220, 215);
        return item;
    }

    [Fact]
    public void A_recycled_item_is_parked_inactive_under_Pool_and_handed_out_again_for_its_path_only()
    {
        var row = Take(RowPath);
        Assert.True(row.GetSceneObj().ActiveSelf);
        Assert.False(row.isInPool);

        ListPool.Instance().RecycleItem(row);

        Assert.True(row.isInPool);
        Assert.False(row.GetSceneObj().ActiveSelf);
        Assert.Equal("Pool", row.GetSceneObj().Parent?.Name);

        var card = Take(CardPath);
        // A row is waiting in the pool at this point, but it was built for another path, so the
        // card has to be a new object.
        Assert.NotSame(row, card);
        var again = Take(RowPath);
        Assert.Same(row, again);
        Assert.True(again.GetSceneObj().ActiveSelf);
        Assert.False(again.isInPool);
    }

    [Fact]
    public void With_two_pooled_items_of_a_path_the_later_created_one_is_returned()
    {
        var older = Take(RowPath);
        var newer = Take(RowPath);
        ListPool.Instance().RecycleItem(newer);
        // The older item goes back last, so a pool that simply returned the most recent arrival
        // would fail the next check.
        ListPool.Instance().RecycleItem(older);

        Assert.Same(newer, Take(RowPath));
        Assert.Same(older, Take(RowPath));
        // Both items are in use again and still counted, so the list holds items in use as well as
        // pooled ones. A count above 2 would mean that an extra item had been built.
        Assert.Equal(2, ListPool.Instance().listPool.Count);
    }

    [Fact]
    public void A_path_without_a_template_fails_with_a_clear_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ListPool.Instance().GetItemByType("Tests/NoSuchItem"));
        Assert.Contains("Tests/NoSuchItem", e.Message);
        // The failed path keeps its key in loadObjectsPool, so the presence of a key does not
        // prove that a template was loaded.
        Assert.True(ListPool.Instance().loadObjectsPool.ContainsKey("Tests/NoSuchItem"));
    }

    [Fact]
    public void The_pool_starts_over_when_its_world_has_ended()
    {
        var pool = ListPool.Instance();
        // Creating a second host makes its world the current one, which is why Instance has to
        // hand out a new pool inside the block.
        using (var other = new Rebound.Engine.Hosting.HeadlessHost())
        {
            var fresh = ListPool.Instance();
            Assert.NotSame(pool, fresh);
            Assert.Same(other.World, fresh.pool.World);
        }
        // Points the current world back at this test's own, since the inner host had replaced it.
        World.Current = World;
    }

    [Fact]
    public void AddUIToDic_finds_components_on_the_shown_object_or_a_descendant_and_caches_them()
    {
        var data = new ListData(RowPath, 220, 215);
        // No object is shown yet, so the result is null. That miss is not cached, as the same key
        // succeeds further down.
        Assert.Null(data.AddUIToDic("title", nameof(Label), "Title"));

        var item = Take(RowPath);
        data.listObj = item.GetSceneObj();
        var title = data.AddUIToDic("title", nameof(Label), "Title");
        var self = data.AddUIToDic("self", nameof(Item), "");

        Assert.Same(data.listObj.Find("Title")!.GetComponent<Label>(), title);
        Assert.Same(item, self);
        Assert.Null(data.AddUIToDic("missing", nameof(Label), "Nowhere"));
        // The key alone decides once a component is cached: the different type name and path are
        // ignored.
        Assert.Same(title, data.AddUIToDic("title", "AnythingElse", "Elsewhere"));
        // Only title and self are stored. The failed lookup for missing adds no entry.
        Assert.Equal(2, data.UIDic.Count);
    }
}
