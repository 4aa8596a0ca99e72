// The test classes share one build of the packages (Packages.Built) and run side by side on it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
