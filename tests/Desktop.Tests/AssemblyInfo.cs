// Each window test starts its own Xvfb through xvfb-run -a, which picks a free display number by looking;
// two starting at once can pick the same one. One at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
