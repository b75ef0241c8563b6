// AppInfo, Preferences and Log are process-wide; tests that configure them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
