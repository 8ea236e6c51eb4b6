// The engine keeps process-wide state (log subscribers, resources, wall clock); run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
