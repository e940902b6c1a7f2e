using Xunit;

// Each test drives its own game window on the one display; side by side they would steal each other's focus.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
