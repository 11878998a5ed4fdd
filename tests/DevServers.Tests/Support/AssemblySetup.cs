// One test at a time: the in-process start-up client drives the application facade, its log and
// script host, which are one per process, and its start-up flow fails with clients running beside it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
