// Each test runs the game in processes of its own, on an X display of its own with a data folder of its
// own, and mostly waits on them: test classes run side by side, as many at once as the machine has cores
// (xunit's default).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
