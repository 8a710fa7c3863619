// The game keeps its run values and single instances in statics, as the design asks; a new
// world resets them, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
