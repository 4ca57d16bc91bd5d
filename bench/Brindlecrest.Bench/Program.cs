Brindlecrest.Bench.FrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.PathSearchBench.Run();
Brindlecrest.Bench.StorageBench.Run();
