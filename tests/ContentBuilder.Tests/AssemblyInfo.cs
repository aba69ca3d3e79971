// One engine loop per process: tests that create loops run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
