/*
 * Compares the server's own reply writer with JsonSerializer for each concrete ResultClass type
 * found in the server assembly, so a new reply type is covered without a change here. Filled
 * builds an instance by reflection, Json.WriteAsync writes it into an in-memory pipe, and the text
 * must equal what the serialiser gives with the same options. A second test pins a date as literal
 * text, because the comparison alone would pass if both sides wrote it wrongly in the same way.
 */
using System.Buffers;
using System.Collections;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Tests;

/// <summary>The replies written by the build-time writers are byte for byte what the reflection-based serialiser writes.</summary>
public sealed class ReplyJsonTests
{
    /// <summary>
    /// Hands out names instead of Type objects; the test looks each one up again in the same
    /// assembly.
    /// </summary>
    public static TheoryData<string> ReplyTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(ResultClass).Assembly.GetTypes().Where(t => typeof(ResultClass).IsAssignableFrom(t) && !t.IsAbstract))
            data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReplyTypes))]
    public async Task Every_reply_record_is_written_as_reflection_writes_it(string typeName)
    {
        var type = typeof(ResultClass).Assembly.GetType(typeName)!;
        var reply = (ResultClass)Filled(type, depth: 0)!;
        // Filled leaves Pocket out, so it is set here.
        reply.Pocket = (Pocket)Filled(typeof(Pocket), depth: 1)!;

        var pipe = new Pipe();
        await Json.WriteAsync(pipe.Writer, reply);
        // Completed before reading, so the single ReadAsync below returns the whole reply.
        await pipe.Writer.CompleteAsync();
        var written = (await pipe.Reader.ReadAsync()).Buffer;

        Assert.Equal(JsonSerializer.Serialize(reply, type, Json.Options), Encoding.UTF8.GetString(written.ToArray()));
    }

    [Fact]
    public async Task A_date_time_is_written_in_the_wire_form()
    {
        var pipe = new Pipe();
        await Json.WriteAsync(pipe.Writer, new CinemaResult { NextCinemaAd = new DateTime(2030, 5, 1, 9, 7, 3) });
        await pipe.Writer.CompleteAsync();
        var text = Encoding.UTF8.GetString((await pipe.Reader.ReadAsync()).Buffer.ToArray());
        Assert.Contains("\"next_cinema_ad\":\"2030-05-01 09:07:03\"", text);
    }

    /// <summary>An instance with every property set: numbers, a text that needs escaping, a date, lists of one element.</summary>
    private static object? Filled(Type type, int depth)
    {
        if (type == typeof(int))
            return 7;
        if (type == typeof(float))
            return 0.5f;
        if (type == typeof(bool))
            return true;
        if (type == typeof(string))
            return "Łódź \"x\" <b>";
        if (type == typeof(DateTime))
            return new DateTime(2030, 5, 1, 12, 34, 56);
        // Plain values have returned by now, so the limit cuts only lists and nested objects. It
        // ends the recursion for types that contain themselves: at depth 4 an object becomes null
        // while an int is still 7.
        if (depth > 3)
            return null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Filled(type.GetGenericArguments()[0], depth + 1));
            return list;
        }
        var value = Activator.CreateInstance(type)!;
        foreach (var property in type.GetProperties().Where(p => p.CanWrite && p.Name != nameof(ResultClass.Pocket)))
            property.SetValue(value, Filled(property.PropertyType, depth + 1));
        return value;
    }
}
