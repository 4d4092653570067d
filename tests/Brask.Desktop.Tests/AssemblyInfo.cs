// Game code keeps singletons and static caches and the tests share one window;
// running test classes one at a time keeps them from seeing each other's state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
