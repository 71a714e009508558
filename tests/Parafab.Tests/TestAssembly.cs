// The modelling engine keeps its integer precision, parser tables and the engine world in global
// state that models set at the start of every pass; running test classes one at a time keeps them
// from seeing each other's settings.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
