namespace Rebound.Engine;

/// <summary>
/// What a <see cref="World"/> owns besides its scene: one value per slot (a <see cref="WorldLocal{T}"/>, or a
/// service looked up by its type). The engine's static names (the render registry, the main camera, the screen,
/// the random streams, the store...) read and write the slots of <see cref="World.Current"/>, so several worlds
/// can run in one process and a world's end takes its services with it.
/// </summary>
/// <remarks>
/// Code that runs before any world exists in its flow (the entry point opening the store, installing the audio
/// device, a test setting a seed) writes to a set of services of its own, which the next world made in the same
/// flow takes over. Such a write makes a new set for the flow, so flows started from it (tasks, threads) keep
/// what they inherited and never write into each other's; a world takes a copy of the values, not the holders.
/// A world's own services are used by the thread running its frames (and its workers, which only read).
/// </remarks>
public sealed class WorldServices
{
    private static int slotCount;
    private static readonly AsyncLocal<WorldServices?> unowned = new();

    private object?[] values = new object?[Math.Max(32, Volatile.Read(ref slotCount))];

    /// <summary>True for the services of a flow that has no world yet (see the remarks).</summary>
    internal bool Unowned { get; private init; }

    /// <summary>A value holder that a world taking over a flow's services copies.</summary>
    internal interface IHolder { object Copy(); }

    /// <summary>The services of the current world, or the flow's own until a world takes them over.</summary>
    public static WorldServices Ambient => World.Current?.Services ?? (unowned.Value ??= new WorldServices { Unowned = true });

    /// <summary>Hands a copy of the flow's services made before any world to the world being made (or fresh ones).</summary>
    internal static WorldServices TakeUnowned()
    {
        var s = unowned.Value;
        if (s == null) return new WorldServices();
        unowned.Value = null;
        var taken = new WorldServices();
        var from = Volatile.Read(ref s.values);
        taken.values = new object?[from.Length];
        for (int i = 0; i < from.Length; i++) taken.values[i] = from[i] is IHolder h ? h.Copy() : from[i];
        return taken;
    }

    /// <summary>A flow without a world writes a slot: into a new set of its own (copy on write).</summary>
    internal static void WriteUnowned(WorldServices s, int slot, object? value)
    {
        var copy = new WorldServices { Unowned = true };
        var from = Volatile.Read(ref s.values);
        copy.values = (object?[])from.Clone();
        copy[slot] = value;
        unowned.Value = copy;
    }

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    // Reads take no lock; writes (first uses, mostly) take one, so a worker thread of the world that reads a slot
    // first cannot lose a value the loop thread stores at the same time.
    internal object? this[int slot]
    {
        get { var v = Volatile.Read(ref values); return (uint)slot < (uint)v.Length ? v[slot] : null; }
        set
        {
            lock (this)
            {
                if (slot >= values.Length)
                {
                    var grown = new object?[Math.Max(slot + 1, values.Length * 2)];
                    values.CopyTo(grown, 0);
                    Volatile.Write(ref values, grown);
                }
                values[slot] = value;
            }
        }
    }

    /// <summary>The value in <paramref name="slot"/>, made and stored by <paramref name="make"/> when there is none.</summary>
    internal object GetOrAdd(int slot, Func<object> make)
    {
        var v = this[slot];
        if (v != null) return v;
        var made = make();
        lock (this)
        {
            v = this[slot];
            if (v != null) return v;
            this[slot] = made;
            return made;
        }
    }

    /// <summary>The service of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new() => (T)GetOrAdd(TypeSlot<T>.Index, static () => new T());

    /// <summary>Installs (or, with null, removes) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (Unowned) WriteUnowned(this, TypeSlot<T>.Index, service);
        else this[TypeSlot<T>.Index] = service;
    }

    private static class TypeSlot<T>
    {
        public static readonly int Index = NewSlot();
    }
}

/// <summary>
/// A value each world has its own of: a static field's storage moved into the current world, so a
/// <c>static X Instance</c> is a per-world value. Reads before the first write give the initial value
/// (made by the factory, once per world, when one is given).
/// </summary>
public sealed class WorldLocal<T>
{
    private sealed class Box : WorldServices.IHolder
    {
        public T Value = default!;
        public object Copy() => new Box { Value = Value };
    }

    private readonly int slot = WorldServices.NewSlot();
    private readonly Func<T>? initial;

    public WorldLocal(Func<T>? initial = null) => this.initial = initial;

    /// <summary>The value in the current world (see <see cref="WorldServices.Ambient"/>).</summary>
    public T Value
    {
        get => BoxIn(WorldServices.Ambient).Value;
        set
        {
            var services = WorldServices.Ambient;
            if (services.Unowned) WorldServices.WriteUnowned(services, slot, new Box { Value = value });
            else BoxIn(services).Value = value;
        }
    }

    private Box BoxIn(WorldServices services) =>
        services[slot] as Box ?? (Box)services.GetOrAdd(slot, () =>
        {
            var b = new Box();
            if (initial != null) b.Value = initial();
            return b;
        });
}
