using System;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nestwell.Game
{
    /// <summary>How the save records become JSON: one key per public field, named as the field.</summary>
    public static class SaveJson
    {
        public static readonly JsonSerializerOptions Options = MakeOptions();

        static JsonSerializerOptions MakeOptions()
        {
            var o = new JsonSerializerOptions
            {
                IncludeFields = true,
                WriteIndented = true,
                // Plain numbers only: "12" for an int is a damaged file, not a value.
                NumberHandling = JsonNumberHandling.Strict,
            };
            o.Converters.Add(new LocalDateTimeConverter());
            o.MakeReadOnly(populateMissingResolver: true);
            return o;
        }

        public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

        public static T Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>
    /// The save's date-times are local wall-clock readings. They are written as that reading to
    /// the tick, with no offset, so a value reads back identical whatever the time zone or summer
    /// time does in between.
    /// </summary>
    public sealed class LocalDateTimeConverter : JsonConverter<DateTime>
    {
        const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString();
            if (!DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                throw new JsonException("not a date-time: " + text);
            return DateTime.SpecifyKind(t, DateTimeKind.Local);
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
        }
    }
}
