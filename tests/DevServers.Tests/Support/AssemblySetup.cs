// One collection for the whole assembly, one test at a time: the in-process start-up client drives
// the application facade, its log and script host, which are one per process. A class that shares
// nothing of the process (child processes, its own servers on ephemeral ports, its own folders)
// names a collection of its own (see SideBySide) and runs beside that one and the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
