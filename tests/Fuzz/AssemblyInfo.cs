// Allocation is measured per thread and decoders log through the process's one sink: one decoder at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
