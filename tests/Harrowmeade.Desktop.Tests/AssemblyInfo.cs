// The window tests start processes that share one virtual display; the rest touch static facades.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
