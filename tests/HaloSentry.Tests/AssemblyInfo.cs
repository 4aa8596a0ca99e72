// The game keeps cross-scene state in statics (as it must); tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
