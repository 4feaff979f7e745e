// The engine keeps one running world (static clock, input, scenes), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
