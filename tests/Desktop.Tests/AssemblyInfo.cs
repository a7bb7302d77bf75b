// The window tests start real processes and share one X server; the rest share engine statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
