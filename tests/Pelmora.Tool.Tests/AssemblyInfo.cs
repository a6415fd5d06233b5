// The tool's commands build the process-wide engine world and read the process-wide log.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
