// One window at a time: the engine runtime and the raylib context are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Huebook.UiTests.AnnounceTest]
