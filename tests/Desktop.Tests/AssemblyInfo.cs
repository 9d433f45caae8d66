// test classes run in parallel (each window run has an X server and a data folder of its own); a few at a time,
// as each is a whole game; a class that needs the process to itself joins the collection "Serial"
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 6)]
