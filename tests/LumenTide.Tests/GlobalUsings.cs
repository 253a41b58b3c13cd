global using Xunit;

// Class-wide game state (signals, touch state, single instances) lives for a whole run, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
