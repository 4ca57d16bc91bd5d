// "tutorial" runs the tutorial manager's figures alone.
if (args.Contains("tutorial"))
{
    Brindlecrest.Bench.TutorialBench.Run();
    return;
}

// "auction" runs the busy auction's frame figures alone.
if (args.Contains("auction"))
{
    Brindlecrest.Bench.AuctionFrameBench.Run();
    return;
}

// Reached only when neither argument was given. The benches share one process and run in turn, so
// an exception in one stops those after it, and static state set by one is still there for the
// next unless it is put back.
Brindlecrest.Bench.FrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.PathSearchBench.Run();
Console.WriteLine();
Brindlecrest.Bench.StorageBench.Run();
Console.WriteLine();
Brindlecrest.Bench.ClientBench.Run();
Console.WriteLine();
Brindlecrest.Bench.MapBench.Run();
Console.WriteLine();
Brindlecrest.Bench.TrafficBench.Run();
Console.WriteLine();
Brindlecrest.Bench.AuctionFrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.EconomyFrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.DealerFrameBench.Run();
Console.WriteLine();
Brindlecrest.Bench.TutorialBench.Run();
