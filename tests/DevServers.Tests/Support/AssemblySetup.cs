// Every test here drives process-wide singletons, settings and platform folders.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
