// The engine keeps one current world per process, and the game keeps process-wide state; tests
// in one assembly therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
