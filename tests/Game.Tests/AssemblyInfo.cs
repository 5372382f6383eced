// Game code keeps process-wide singletons, as the game does; tests share them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
