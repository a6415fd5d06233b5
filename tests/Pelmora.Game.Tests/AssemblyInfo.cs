// One test class at a time: nearly every class builds an engine world, and the world, the game's
// class-wide fields, the preferences, the data folder and the log are all process-wide. The few
// classes that build no world still log through the process-wide log, whose captures the other
// classes read, so none could run beside them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
