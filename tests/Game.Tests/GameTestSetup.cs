// The engine world, the content root and the preferences file are global: no parallel tests.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
