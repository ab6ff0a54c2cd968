// The engine's time, input and current world are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
