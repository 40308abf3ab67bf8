// Game components register in static `instance` fields, so two scenes must never run at once in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
