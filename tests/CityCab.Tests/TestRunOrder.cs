// Every windowed test starts its own Xvfb through `xvfb-run -a`, which picks a free display by
// looking for lock files: two started at once can pick the same number, and the loser's app then
// dies on a display that is going away. The app tests run one after another instead.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
