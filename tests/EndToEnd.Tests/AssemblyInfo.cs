// Each test starts the real app; running them one at a time keeps the virtual screens and CPU free.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
