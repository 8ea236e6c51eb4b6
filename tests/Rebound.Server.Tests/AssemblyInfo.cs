// The client keeps class-level state (reply queue, device id store, session), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
