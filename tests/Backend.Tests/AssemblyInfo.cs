// Tests share the process-wide log and the data-folder override.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
