// The rich text keeps its lookups and pools in static state: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
