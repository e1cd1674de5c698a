// The engine, the log and the game's published statics are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
