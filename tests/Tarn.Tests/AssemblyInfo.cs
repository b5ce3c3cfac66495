// The engine and the framework keep process-wide state (frame loop, singletons, static facades):
// tests in one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
