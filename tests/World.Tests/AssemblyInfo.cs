// Tests share the process-wide runtime and log, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
