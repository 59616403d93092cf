// The engine's static facade points at one world at a time, so tests of this assembly run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
