// Runs of the program share the app's static entry (one running app per process) and the scenario command registry, so they go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
