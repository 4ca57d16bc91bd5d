/*
 * Feeds ServerLatencies metrics text in the Prometheus format and checks what Between and
 * GcPauseSeconds work out from two readings. Exposition writes the text of one server, and each
 * Add puts one such text into a reading, so two Adds on a reading sum two servers. The counters
 * only grow, so a window's figures come from subtracting the earlier reading from the later.
 */
namespace Brindlecrest.LoadGen.Tests;

public sealed class ServerLatenciesTests
{
    /// <summary>
    /// Buckets are cumulative, so the counts must not fall from under1 to under10 to all.
    /// </summary>
    private static string Exposition(int under1, int under10, int all, double sum, double paused = 0) => $$"""
        # TYPE brindlecrest_request_duration_milliseconds histogram
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="1"} {{under1}}
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="10"} {{under10}}
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="+Inf"} {{all}}
        brindlecrest_request_duration_milliseconds_sum{otel_scope_name="Brindlecrest.Server",action="get_auction"} {{sum}}
        brindlecrest_request_duration_milliseconds_count{otel_scope_name="Brindlecrest.Server",action="get_auction"} {{all}}
        brindlecrest_requests_total{otel_scope_name="Brindlecrest.Server",action="get_auction",result="OK"} {{all}}
        dotnet_gc_pause_time_seconds_total{otel_scope_name="System.Runtime"} {{paused}}
        dotnet_gc_collections_total{otel_scope_name="System.Runtime",gc_heap_generation="gen0"} 7
        """;

    [Fact]
    public void The_window_is_the_difference_of_two_readings_summed_over_servers()
    {
        var before = new ServerLatencies();
        before.Add(Exposition(50, 50, 50, 25, paused: 1.5));
        var after = new ServerLatencies();
        // Two servers: in the window, 197 answers under 1 ms, two more under 10 ms, one slower; 300 ms in all; the
        // first paused for collections 0.25 s more than before, the second (which started in the window) 0.5 s.
        after.Add(Exposition(149, 151, 152, 225, paused: 1.75));
        after.Add(Exposition(98, 98, 98, 100, paused: 0.5));

        var (count, mean, p99) = ServerLatencies.Between(before, after)["get_auction"];
        Assert.Equal(200, count);
        Assert.Equal(1.5, mean, 6);
        // Of 200 answers the 198th marks 99%; 197 lie under 1 ms and 199 under 10 ms, so the
        // result is that bucket's upper bound, 10.
        Assert.Equal(10, p99);
        // (1.75 + 0.5) - 1.5 = 0.75.
        Assert.Equal(0.75, ServerLatencies.GcPauseSeconds(before, after), 6);
    }

    [Fact]
    public void An_action_with_nothing_in_the_window_is_left_out()
    {
        var reading = new ServerLatencies();
        reading.Add(Exposition(5, 5, 5, 2));
        // One reading on both sides gives a count of 0, over which no mean could be taken.
        Assert.Empty(ServerLatencies.Between(reading, reading));
    }
}
