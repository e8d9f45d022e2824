// The app keeps its framework state in static slots (one running app per process), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
