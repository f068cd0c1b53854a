// The engine's services and the system's single instances are process-wide, as in the app.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
