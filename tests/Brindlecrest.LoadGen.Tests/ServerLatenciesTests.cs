namespace Brindlecrest.LoadGen.Tests;

public sealed class ServerLatenciesTests
{
    private static string Exposition(int under1, int under10, int all, double sum) => $$"""
        # TYPE brindlecrest_request_duration_milliseconds histogram
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="1"} {{under1}}
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="10"} {{under10}}
        brindlecrest_request_duration_milliseconds_bucket{otel_scope_name="Brindlecrest.Server",action="get_auction",le="+Inf"} {{all}}
        brindlecrest_request_duration_milliseconds_sum{otel_scope_name="Brindlecrest.Server",action="get_auction"} {{sum}}
        brindlecrest_request_duration_milliseconds_count{otel_scope_name="Brindlecrest.Server",action="get_auction"} {{all}}
        brindlecrest_requests_total{otel_scope_name="Brindlecrest.Server",action="get_auction",result="OK"} {{all}}
        """;

    [Fact]
    public void The_window_is_the_difference_of_two_readings_summed_over_servers()
    {
        var before = new ServerLatencies();
        before.Add(Exposition(50, 50, 50, 25));
        var after = new ServerLatencies();
        // Two servers: in the window, 197 answers under 1 ms, two more under 10 ms, one slower; 300 ms in all.
        after.Add(Exposition(149, 151, 152, 225));
        after.Add(Exposition(98, 98, 98, 100));

        var (count, mean, p99) = ServerLatencies.Between(before, after)["get_auction"];
        Assert.Equal(200, count);
        Assert.Equal(1.5, mean, 6);
        Assert.Equal(10, p99);
    }

    [Fact]
    public void An_action_with_nothing_in_the_window_is_left_out()
    {
        var reading = new ServerLatencies();
        reading.Add(Exposition(5, 5, 5, 2));
        Assert.Empty(ServerLatencies.Between(reading, reading));
    }
}
