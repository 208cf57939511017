using System.Buffers;
using System.Text.Json;

namespace CityCab.Platform.AnalyticsService;

/// <summary>Builds the JSON form of records (see <see cref="AnalyticsLogFormat"/>). Pure; any thread.</summary>
internal static class AnalyticsRecords
{
    public static byte[] Event(DateTimeOffset time, string session, string id, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            Begin(json, AnalyticsLogFormat.EventType, time, session, id, name);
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

    public static byte[] UserProperty(DateTimeOffset time, string session, string id, string name, string? value)
    {
        var buffer = new ArrayBufferWriter<byte>(160);
        using (var json = new Utf8JsonWriter(buffer))
        {
            Begin(json, AnalyticsLogFormat.UserPropertyType, time, session, id, name);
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

    /// <summary>
    /// The record as the collector's journal keeps it: <paramref name="record"/> with the user
    /// properties in force after it (<paramref name="properties"/>, a JSON object) added as "props",
    /// so a batch cut later, even by the next run, knows them.
    /// </summary>
    public static byte[] WithProperties(ReadOnlySpan<byte> record, ReadOnlySpan<byte> properties)
    {
        ReadOnlySpan<byte> key = ",\"props\":"u8;
        var line = new byte[record.Length - 1 + key.Length + properties.Length + 1];
        record[..^1].CopyTo(line);
        key.CopyTo(line.AsSpan(record.Length - 1));
        properties.CopyTo(line.AsSpan(record.Length - 1 + key.Length));
        line[^1] = (byte)'}';
        return line;
    }

    /// <summary>User properties as the JSON object <see cref="WithProperties"/> takes, in name order; cleared ones are left out.</summary>
    public static byte[] Properties(SortedDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var buffer = new ArrayBufferWriter<byte>(64 + properties.Count * 48);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach ((string name, string value) in properties)
            {
                json.WriteString(name, value);
            }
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

    private static void Begin(Utf8JsonWriter json, string type, DateTimeOffset time, string session, string id, string name)
    {
        json.WriteStartObject();
        json.WriteNumber("v", AnalyticsLogFormat.Version);
        json.WriteString("type", type);
        json.WriteString("time", time);
        json.WriteString("session", session);
        json.WriteString("id", id);
        json.WriteString("name", name);
    }
}
