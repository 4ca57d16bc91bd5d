using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brindlecrest.Server.Protocol;

/// <summary>How replies are written: lower snake case keys, no null keys, date-times as the client reads them.</summary>
public static class Json
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The same form through reflection, for tools that read replies back into these records.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new DateConverter() },
    };

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    /// <summary>
    /// Writes the reply by its own type with the writers generated at build time (no reflection), straight into the
    /// response's pipe. A reply is a few kilobytes: it is written whole into the pipe's buffer, then flushed once.
    /// Each thread keeps its JSON writer.
    /// </summary>
    public static async Task WriteAsync(System.IO.Pipelines.PipeWriter body, ResultClass reply)
    {
        Write(body, reply);
        await body.FlushAsync().ConfigureAwait(false);
    }

    private static void Write(System.IO.Pipelines.PipeWriter body, ResultClass reply)
    {
        var writer = _writer ??= new Utf8JsonWriter(body, new JsonWriterOptions { SkipValidation = true });
        writer.Reset(body);
        try
        {
            JsonSerializer.Serialize(writer, reply, ReplyTypes(reply.GetType()));
            writer.Flush();
        }
        finally
        {
            writer.Reset(Stream.Null);
        }
    }

    private static JsonTypeInfo ReplyTypes(Type type) =>
        ReplyJsonContext.Default.GetTypeInfo(type) ?? throw new InvalidOperationException(type.Name + " is not a reply record known to " + nameof(ReplyJsonContext));

    internal sealed class DateConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            DateTime.ParseExact(reader.GetString()!, DateFormat, CultureInfo.InvariantCulture);

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            Span<byte> text = stackalloc byte[DateFormat.Length];
            if (!value.TryFormat(text, out var written, DateFormat, CultureInfo.InvariantCulture))
                throw new FormatException("a date-time out of the wire form's range");
            writer.WriteStringValue(text[..written]);
        }
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    Converters = [typeof(Json.DateConverter)])]
[JsonSerializable(typeof(ResultClass))]
[JsonSerializable(typeof(AchievementResult))]
[JsonSerializable(typeof(AuctionCartResult))]
[JsonSerializable(typeof(AuctionResult))]
[JsonSerializable(typeof(CarsResult))]
[JsonSerializable(typeof(ChatMessageResult))]
[JsonSerializable(typeof(CinemaResult))]
[JsonSerializable(typeof(CityResult))]
[JsonSerializable(typeof(CollectionsResult))]
[JsonSerializable(typeof(DailyPrizeResult))]
[JsonSerializable(typeof(GameTipsResult))]
[JsonSerializable(typeof(ItemResult))]
[JsonSerializable(typeof(LeaderboardResult))]
[JsonSerializable(typeof(MessageResult))]
[JsonSerializable(typeof(PrizeResult))]
[JsonSerializable(typeof(ShopResult))]
[JsonSerializable(typeof(UserResult))]
[JsonSerializable(typeof(UserStatsResult))]
[JsonSerializable(typeof(WarehouseResult))]
[JsonSerializable(typeof(WarehouseSpaceResult))]
internal sealed partial class ReplyJsonContext : JsonSerializerContext;
