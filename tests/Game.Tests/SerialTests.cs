// The game keeps program-wide state (the grounded flag, the game-state and advert singletons), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
