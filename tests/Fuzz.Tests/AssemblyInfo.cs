using Xunit;

// The engine keeps one current world per process: targets run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
