// The engine keeps process-wide state (clock, active scene, preference store), as the game expects:
// tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
