// The game keeps process-wide state in statics (the catalogue, StaticData), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
