// Runs of the program share the app's static entry and the scenario command registry.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
