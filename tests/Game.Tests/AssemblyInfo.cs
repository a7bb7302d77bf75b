// Game tests share the runtime's statics (Runtime.Current, the singletons' Instance fields): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
