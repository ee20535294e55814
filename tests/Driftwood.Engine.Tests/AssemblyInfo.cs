// Tests share the static EngineContext.Current, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
