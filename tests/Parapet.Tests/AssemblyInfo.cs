// The command-line tests redirect the process's console and run the game's process-wide state,
// so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
