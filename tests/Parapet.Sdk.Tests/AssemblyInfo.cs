// Each stand-in SDK belongs to its world, and each test builds its own world, current in the
// test's own flow; the tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
