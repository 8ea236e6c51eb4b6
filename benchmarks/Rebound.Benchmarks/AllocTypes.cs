using System.Diagnostics.Tracing;

namespace Rebound.Benchmarks;

/// <summary>With REBOUND_ALLOC_TYPES=1 the frame part lists what its measured frames allocated, by type:
/// samples the runtime's allocation ticks (one per ~100 KB allocated) by type name, in this process.</summary>
internal sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, int> Counts = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    public void Print()
    {
        On = false;
        lock (Counts)
            foreach (var kv in Counts.OrderByDescending(k => k.Value))
                Console.WriteLine($"    {kv.Value,5} allocation samples: {kv.Key}{Owners(kv.Key)}");
    }

    // A closure's class is named after its method's index only: name the types that hold one of that name, and its fields.
    private static string Owners(string name)
    {
        if (!name.StartsWith("<>c__", StringComparison.Ordinal)) return "";
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Rebound", StringComparison.Ordinal) == true)
            .SelectMany(a => a.GetTypes())
            .Where(t => t.Name == name && t.DeclaringType != null)
            .Select(t => t.DeclaringType!.Name + "{" + string.Join(",", t.GetFields().Select(f => f.Name)) + "}");
        return " in " + string.Join(" or ", owners);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i]?.ToString() ?? "?";
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}
