// The game keeps class-wide values (published instances, flags) as its rules ask, so tests that boot scenes
// must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
