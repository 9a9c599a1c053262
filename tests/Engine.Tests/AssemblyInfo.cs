using Xunit;

// The engine keeps one current world per process, as the engine it stands for does; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
