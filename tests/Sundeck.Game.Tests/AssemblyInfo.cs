// Gameplay managers are scene singletons with a static Instance, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
