// The game's managers are class-wide singletons over one installed platform: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
