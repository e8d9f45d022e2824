// The app keeps its framework state in static slots (one running app per process), so the runs of the program here go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
