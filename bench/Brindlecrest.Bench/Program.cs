Brindlecrest.Bench.FrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.PathSearchBench.Run();
Console.WriteLine();
Brindlecrest.Bench.StorageBench.Run();
Console.WriteLine();
Brindlecrest.Bench.ClientBench.Run();
