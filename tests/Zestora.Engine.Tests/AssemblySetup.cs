// The engine is one per process (Engine.Current): tests that drive it never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
