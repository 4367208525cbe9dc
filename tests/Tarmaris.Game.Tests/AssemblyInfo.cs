// Game components register themselves in statics ("instance"), as the game expects; tests of them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
