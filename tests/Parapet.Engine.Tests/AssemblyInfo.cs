// Each test builds its own world, which is current on the test's own thread; the engine keeps no
// other process-wide state the tests touch, so they run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
