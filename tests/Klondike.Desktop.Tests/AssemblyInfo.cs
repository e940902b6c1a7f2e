using Xunit;

// Every game plays on a display of its own, so test classes run side by side; four at a time leave
// an eight-core machine room for the software renderer each window draws with.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
