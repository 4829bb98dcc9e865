// the game's process-wide instances (profile, inventory, pools) live in static fields, so tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
