// Game code keeps singletons and static caches, and tests swap the engine's services;
// running test classes one at a time keeps them from seeing each other's state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
