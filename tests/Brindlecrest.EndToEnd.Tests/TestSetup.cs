// Each window test runs a game window (software OpenGL under Xvfb) and its own server. Unattended windows run on fixed
// frame times, so a window starved of CPU falls behind the servers' real clocks: a few at a time keep them in step.
[assembly: CollectionBehavior(MaxParallelThreads = 6)]
