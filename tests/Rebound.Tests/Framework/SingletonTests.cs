// The singleton bases: lookup before creation, where created instances live, duplicates, and the log texts.
using Rebound.Engine;
using Rebound.Engine.Assets;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>
/// Covers four singleton bases, one test class for each, which differ in how they create an
/// instance and what they do with a second one. The tests reach an instance through a static member
/// or place a component in the scene, then check identity, parent, name and survival of a scene
/// change. Static state outlives a test while the world does not, so private subclasses or a reset
/// counter keep tests apart. Destruction that is deferred needs a frame from the host before its
/// result can be checked.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class ComponentSingletonTests : FrameworkTestBase
{
    private sealed class Panel : ComponentSingleton<Panel>
    {
        public static int InitCalls;
        protected override void Init() => InitCalls++;
    }

    /// <summary>
    /// InitCalls is static and would carry over from the previous test, while xUnit builds a new
    /// instance of this class for each test, so the reset runs before each one.
    /// </summary>
    public ComponentSingletonTests() => Panel.InitCalls = 0;

    [Fact]
    public void An_existing_component_is_returned_and_nothing_is_created()
    {
        var existing = new SceneObject("Scene panel").AddComponent<Panel>();

        Assert.Same(existing, Panel.GetInstance());
        // Neither the holder nor an object named after the class exists, which shows that the
        // search for a live component comes before creation.
        Assert.Null(World.Find("UIFramework"));
        Assert.Null(World.Find(nameof(Panel)));
    }

    [Fact]
    public void A_created_instance_is_named_after_its_class_under_a_kept_UIFramework_root()
    {
        var made = Panel.GetInstance();

        Assert.Equal(nameof(Panel), made.Name);
        var holder = made.SceneObject.Parent;
        Assert.NotNull(holder);
        Assert.Equal("UIFramework", holder!.Name);
        Assert.Null(holder.Parent);
        // The second request must return the same object without running Init again, which the
        // count of 1 confirms.
        Assert.Same(made, Panel.GetInstance());
        Assert.Equal(1, Panel.InitCalls);

        // Kept across a scene change together with its holder.
        World.LoadScene(() => { });
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void A_second_component_elsewhere_runs_Init_and_is_then_destroyed()
    {
        var first = Panel.GetInstance();
        var duplicate = new SceneObject("Duplicate");
        duplicate.AddComponent<Panel>();

        // Init runs on the duplicate too, before it is removed: one call for the first panel and
        // one for this. Code in Init must therefore cope with an instance that will not stay.
        Assert.Equal(2, Panel.InitCalls);
        Host.RunFrame();
        // The whole object goes, not just the component, so anything else placed on it would be
        // lost as well.
        Assert.False(duplicate.IsAlive);
        Assert.Same(first, Panel.GetInstance());
    }

    [Fact]
    public void DestroyInstance_removes_the_object_and_the_next_request_makes_a_new_one()
    {
        var first = Panel.GetInstance();
        Panel.DestroyInstance();
        // The frame lets the removal finish before the check that the old object is dead and the
        // request for a new instance.
        Host.RunFrame();

        Assert.False(first.SceneObject.IsAlive);
        var second = Panel.GetInstance();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }
}

/// <summary>
/// Tests the tavo base, whose Instance getter creates on demand but refuses after the instance was
/// destroyed in a world that is still running.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class TavoSingletonBehaviourTests : FrameworkTestBase
{
    // Each test uses its own class, so no test sees another's class-level state.
    private sealed class Created : tavo.SingletonBehaviour<Created> { }
    private sealed class Revived : tavo.SingletonBehaviour<Revived> { }
    private sealed class Doubled : tavo.SingletonBehaviour<Doubled> { }
    private sealed class Restarted : tavo.SingletonBehaviour<Restarted> { }

    /// <summary>
    /// CountLogs compares whole messages for equality, so the text must match to the character,
    /// including the double space.
    /// </summary>
    private const string TooMany =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    [Fact]
    public void A_missing_instance_is_created_on_a_kept_object_named_after_the_full_class_name()
    {
        var made = Created.Instance;

        Assert.NotNull(made);
        // For a nested class FullName includes the namespace and the outer class, joined by a plus
        // sign: Rebound.Tests.Framework.TavoSingletonBehaviourTests+Created.
        Assert.Equal("(singleton) " + typeof(Created).FullName, made!.Name);
        Assert.Same(made, Created.Instance);
        World.LoadScene(() => { });
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void After_a_destruction_Instance_warns_and_returns_null_until_a_new_component_is_created()
    {
        var first = Revived.Instance!;
        // DestroyNow takes effect at once, so no frame is needed before the next request.
        World.DestroyNow(first.SceneObject);
        var warning = "[Singleton] Instance '" + typeof(Revived).FullName +
                      "' already destroyed on application quit. Won't create again - returning null.";

        Assert.Null(Revived.Instance);
        Assert.Null(Revived.Instance);
        // Each refused request logs its own warning, so two reads of Instance give two entries.
        Assert.Equal(2, CountLogs(LogLevel.Warning, warning));

        var fresh = new SceneObject("Fresh").AddComponent<Revived>();
        // A component made by hand lifts the refusal, and Instance then returns that component.
        Assert.Same(fresh, Revived.Instance);
    }

    [Fact]
    public void A_world_that_ended_does_not_block_creation_in_the_next_one()
    {
        // The using statement has no block of its own, so the inner host is disposed right after
        // the assertion and its world ends with the instance in it.
        using (var ended = new Rebound.Engine.Hosting.HeadlessHost())
            Assert.NotNull(Restarted.Instance);
        World.Current = World;

        var made = Restarted.Instance;

        Assert.NotNull(made);
        Assert.Same(World, made!.World);
    }

    [Fact]
    public void Two_live_components_without_an_instance_log_the_error_and_one_of_them_is_returned()
    {
        var a = new SceneObject("A").AddComponent<Doubled>();
        var b = new SceneObject("B").AddComponent<Doubled>();

        var got = Doubled.Instance;

        Assert.Equal(1, CountLogs(LogLevel.Error, TooMany));
        // Which of the two is returned is left open, so callers must not depend on it.
        Assert.True(ReferenceEquals(got, a) || ReferenceEquals(got, b));
        // Unlike ComponentSingleton, this base only reports the duplicate and leaves both
        // components in place.
        Assert.Equal(2, World.FindComponents<Doubled>().Count);
    }
}

[Collection(FrameworkCollection.Name)]
public sealed class TavoGamesSingletonBehaviourTests : FrameworkTestBase
{
    private sealed class Service : TavoGames.Singleton.SingletonBehaviour<Service>
    {
        /// <summary>
        /// Counted per instance and not per class, so a test can tell which component was accepted.
        /// </summary>
        public int ValidAwakes;
        protected override void AwakeValidly() => ValidAwakes++;
    }

    [Fact]
    public void CreateInstance_logs_and_makes_a_kept_object_named_after_the_class()
    {
        // Asking whether an instance exists must not create one, otherwise the log count below
        // would not belong to CreateInstance.
        Assert.False(Service.IsInstantiated());

        var made = Service.CreateInstance();

        Assert.NotNull(made);
        Assert.Equal(nameof(Service), made!.Name);
        Assert.Equal(1, CountLogs(LogLevel.Info, "Create singleton object: " + nameof(Service)));
        Assert.Equal(1, made.ValidAwakes);
        Assert.True(Service.IsInstantiated());
        Assert.Same(made, Service.Instance);
        World.LoadScene(() => { });
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void A_later_component_removes_itself_but_leaves_its_object()
    {
        var first = new SceneObject("First").AddComponent<Service>();
        var otherObject = new SceneObject("Other");
        var second = otherObject.AddComponent<Service>();
        Host.RunFrame();

        Assert.Equal(1, first.ValidAwakes);
        // AwakeValidly is skipped for the rejected component, so work that belongs to the real
        // instance can go there.
        Assert.Equal(0, second.ValidAwakes);
        Assert.False(second.IsAlive);
        Assert.True(otherObject.IsAlive);
        Assert.Same(first, Service.Instance);
        // The first instance was placed by hand, so no creation is logged, and reading Instance
        // did not create another.
        Assert.Equal(0, CountLogs(LogLevel.Info, "Create singleton object: " + nameof(Service)));
    }
}

/// <summary>
/// Tests the base that gets its instance from a template registered under the class name, instead
/// of adding a component to an empty object.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class GlobalObjectTests : FrameworkTestBase
{
    private sealed class Localizer : tavo.GlobalObject<Localizer> { }
    private sealed class Orphan : tavo.GlobalObject<Orphan> { }
    private sealed class Hollow : tavo.GlobalObject<Hollow> { }

    [Fact]
    public void The_template_named_after_the_class_is_instantiated_once_under_GameManagers()
    {
        Resources.RegisterTemplate(nameof(Localizer), parent =>
        {
            var so = new SceneObject(nameof(Localizer), parent);
            so.AddComponent<Localizer>();
            return so;
        });

        var first = Localizer.GetInstance();

        Assert.NotNull(first);
        Assert.Equal("GameManagers", first!.SceneObject.Parent?.Name);
        Assert.Same(first, Localizer.GetInstance());
        // The second GetInstance returned the first object, so the template was used once and only
        // one component exists.
        Assert.Single(World.FindComponents<Localizer>());
    }

    [Fact]
    public void A_missing_template_or_one_without_the_component_logs_the_error_and_gives_null()
    {
        // Hollow has a template whose object lacks the component, while Orphan has no template at
        // all. Both end in null with the same error text.
        Resources.RegisterTemplate(nameof(Hollow), parent => new SceneObject(nameof(Hollow), parent));

        Assert.Null(Orphan.GetInstance());
        Assert.Null(Hollow.GetInstance());

        Assert.Equal(1, CountLogs(LogLevel.Error, "Prefab for game manager Orphan is not found"));
        Assert.Equal(1, CountLogs(LogLevel.Error, "Prefab for game manager Hollow is not found"));
        Assert.Null(World.Find("Hollow(Clone)"));
    }
}
