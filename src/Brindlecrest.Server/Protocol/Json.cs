using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brindlecrest.Server.Protocol;

/// <summary>How replies are written: lower snake case keys, no null keys, date-times as the client reads them.</summary>
public static class Json
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new DateConverter() },
    };

    public static Task WriteAsync(System.IO.Pipelines.PipeWriter body, ResultClass reply) =>
        JsonSerializer.SerializeAsync(body, reply, reply.GetType(), Options);

    private sealed class DateConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            DateTime.ParseExact(reader.GetString()!, DateFormat, CultureInfo.InvariantCulture);

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(DateFormat, CultureInfo.InvariantCulture));
    }
}
