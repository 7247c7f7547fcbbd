// The runtime is reached through static facades (Time, SceneManager, ...): tests step one runtime at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
