using Xunit;

// The sound hub and the single-instance managers are class-level by design, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
