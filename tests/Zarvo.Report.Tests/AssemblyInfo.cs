// Tests share the process-wide world (scene, bus, preferences), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
