// Engine tests share the static facades (Engine.Current, the shared random generator), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
