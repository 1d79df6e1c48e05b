using System.Text.Json;
using System.Text.Json.Serialization;

namespace GulpCity.Platform;

/// <summary>
/// Fills records from JSON by exact, case-sensitive field names. Unknown keys are ignored, a missing
/// key leaves its field at its default, and a null string reads as "". Anything malformed (bad
/// syntax, a value of the wrong type, trailing text) fails the whole read.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 32,
        Converters = { new NullAsEmptyString() },
    };

    public static bool TryRead<T>(string json, out T? record, out string? error) where T : class
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
            error = record == null ? "the text is null" : null;
            return record != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            record = null;
            error = ex.Message;
            return false;
        }
    }

    private sealed class NullAsEmptyString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException($"expected a string, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}
