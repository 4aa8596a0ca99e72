// The game keeps its running state in statics, one runtime to a process: the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
