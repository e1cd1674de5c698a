// The engine is process-wide and two of these tests run one in-process: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
