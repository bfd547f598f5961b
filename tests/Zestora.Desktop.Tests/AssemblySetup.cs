// The engine is one per process (Engine.Current), and the window tests share one X display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
