// The engine keeps one running instance per process (GameEngine.Current), so test hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
