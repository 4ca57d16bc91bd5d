Brindlecrest.Bench.FrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.PathSearchBench.Run();
