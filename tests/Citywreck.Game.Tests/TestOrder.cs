// The registration slots of the play scenes live on the world made current, which is one per process:
// worlds of tests running side by side would take each other's slots.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
