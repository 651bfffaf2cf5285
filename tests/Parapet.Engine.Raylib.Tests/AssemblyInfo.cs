// The window tests share one virtual display and one sound server, and each drives a whole game
// process; they run one after another so that one test's frames don't starve another's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
