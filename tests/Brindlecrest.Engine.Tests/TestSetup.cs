// The engine's static facades (Time, Tweens, MainThread) follow the most recent loop; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
