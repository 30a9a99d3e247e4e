// Game behaviours keep class-wide state that outlives a scene, as the game needs; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
