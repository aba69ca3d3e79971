// One engine loop per process and process-wide startup flags: tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
