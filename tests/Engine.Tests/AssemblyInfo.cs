// The engine runtime is process-wide (one current runtime), so tests in this assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
