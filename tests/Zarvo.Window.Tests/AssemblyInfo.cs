// Each test starts its own display and game on its own data folder, so test classes run side by side; the game's
// records are read in this process through one lock (see GameRecords).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 6)]
