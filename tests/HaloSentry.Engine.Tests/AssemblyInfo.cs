// The engine has one current runtime per process; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
