using System.Buffers;
using System.Text.Json;

namespace CityCab.Platform.AnalyticsService;

/// <summary>Builds the JSON form of records (see <see cref="AnalyticsLogFormat"/>). Pure; any thread.</summary>
internal static class AnalyticsRecords
{
    public static byte[] Event(DateTimeOffset time, string session, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            Begin(json, AnalyticsLogFormat.EventType, time, session, name);
            json.WriteStartArray("params");
            foreach (AnalyticsParameter p in parameters)
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Integer:
                        json.WriteString("type", AnalyticsLogFormat.IntType);
                        json.WriteNumber("value", p.IntegerValue);
                        break;
                    case AnalyticsParameterKind.Double:
                        json.WriteString("type", AnalyticsLogFormat.DoubleType);
                        if (double.IsFinite(p.DoubleValue))
                        {
                            json.WriteNumber("value", p.DoubleValue);
                        }
                        else
                        {
                            // JSON has no literal for these; the text keeps the line parseable.
                            json.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        }
                        break;
                    default:
                        json.WriteString("type", AnalyticsLogFormat.StringType);
                        json.WriteString("value", p.TextValue);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] UserProperty(DateTimeOffset time, string session, string name, string? value)
    {
        var buffer = new ArrayBufferWriter<byte>(160);
        using (var json = new Utf8JsonWriter(buffer))
        {
            Begin(json, AnalyticsLogFormat.UserPropertyType, time, session, name);
            if (value is null)
            {
                json.WriteNull("value");
            }
            else
            {
                json.WriteString("value", value);
            }
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The body of one upload: <c>{"v":1,"batch":"id","records":[…]}</c>, the records as written to the day files.</summary>
    public static byte[] Batch(string batchId, IReadOnlyList<byte[]> records)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + records.Count * 256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("v", AnalyticsLogFormat.Version);
            json.WriteString("batch", batchId);
            json.WriteStartArray("records");
            for (int i = 0; i < records.Count; i++)
            {
                json.WriteRawValue(records[i], skipInputValidation: true);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The records in a journal segment: one per line, each kept only when it is a whole JSON
    /// object (a kill may cut the last line short; a damaged line is no record to send).
    /// </summary>
    public static List<byte[]> Lines(ReadOnlySpan<byte> text)
    {
        var records = new List<byte[]>();
        while (text.Length > 0)
        {
            int end = text.IndexOf((byte)'\n');
            ReadOnlySpan<byte> line = end < 0 ? text : text[..end];
            text = end < 0 ? [] : text[(end + 1)..];
            if (line.Length > 0 && line[0] == (byte)'{' && IsJsonObject(line))
            {
                records.Add(line.ToArray());
            }
        }
        return records;
    }

    private static bool IsJsonObject(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void Begin(Utf8JsonWriter json, string type, DateTimeOffset time, string session, string name)
    {
        json.WriteStartObject();
        json.WriteNumber("v", AnalyticsLogFormat.Version);
        json.WriteString("type", type);
        json.WriteString("time", time);
        json.WriteString("session", session);
        json.WriteString("name", name);
    }
}
