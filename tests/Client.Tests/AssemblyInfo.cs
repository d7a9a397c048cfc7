// The client keeps process-wide state (the facade, the boot object, the engine host): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
