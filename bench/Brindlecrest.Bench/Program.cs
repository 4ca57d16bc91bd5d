Brindlecrest.Bench.PathSearchBench.Run();
