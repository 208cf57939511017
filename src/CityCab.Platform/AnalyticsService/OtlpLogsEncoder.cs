using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using CityCab.Platform.AnalyticsService.Otlp;
using Google.Protobuf;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Turns a batch of journal records into one OTLP logs export request (docs/analytics-otlp.md
/// gives the mapping and a decoded sample). One log record per analytics record: the event name
/// as the body and the event name, the record's own time, its id as <c>log.record.uid</c>, the
/// session as <c>session.id</c> and the parameters as typed attributes. Records in a row that
/// share the user properties go under one resource that carries them, with
/// <c>service.name</c> "citycab", the game's version and the hashed install id. Every value is
/// sent in a form the protocol and the stores behind it take: a number that is not finite goes
/// as its text, a text over <see cref="MaxTextLength"/> characters is cut, a repeated
/// parameter name gets "#2", "#3"... A line that is no record is left out. Pure; any thread.
/// </summary>
internal sealed class OtlpLogsEncoder(string installIdHash, string gameVersion)
{
    public const string ServiceName = "citycab";
    public const string ScopeName = "citycab.analytics";
    public const string UserPropertyEvent = "user_property";
    public const string UserAttributePrefix = "citycab.user.";
    public const int MaxTextLength = 4096;
    public const int MaxNameLength = 256;

    private static readonly JsonDocumentOptions _options = new() { MaxDepth = 16 };

    /// <summary>The request for <paramref name="records"/>, encoded; empty when none of them is a record.</summary>
    public byte[] Encode(IReadOnlyList<byte[]> records)
    {
        ExportLogsServiceRequest request = Build(records);
        return request.ResourceLogs.Count == 0 ? [] : request.ToByteArray();
    }

    public ExportLogsServiceRequest Build(IReadOnlyList<byte[]> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var request = new ExportLogsServiceRequest();
        string? lastProperties = null;
        ScopeLogs? scope = null;
        foreach (byte[] line in records)
        {
            using JsonDocument? doc = Parse(line);
            if (doc is null || Map(doc.RootElement, line) is not { } log)
            {
                continue;
            }
            string properties = doc.RootElement.TryGetProperty("props", out JsonElement p) && p.ValueKind == JsonValueKind.Object ? p.GetRawText() : "{}";
            if (scope is null || properties != lastProperties)
            {
                scope = new ScopeLogs { Scope = new InstrumentationScope { Name = ScopeName, Version = gameVersion } };
                request.ResourceLogs.Add(new ResourceLogs { Resource = Resource(p), ScopeLogs = { scope } });
                lastProperties = properties;
            }
            scope.LogRecords.Add(log);
        }
        return request;
    }

    private static JsonDocument? Parse(byte[] line)
    {
        try
        {
            return JsonDocument.Parse(line, _options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private Resource Resource(JsonElement properties)
    {
        var resource = new Resource
        {
            Attributes =
            {
                Text("service.name", ServiceName),
                Text("service.version", gameVersion),
                Text("citycab.install.id", installIdHash),
            },
        };
        if (properties.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in properties.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    resource.Attributes.Add(Text(UserAttributePrefix + Cut(property.Name, MaxNameLength), property.Value.GetString()!));
                }
            }
        }
        return resource;
    }

    private static LogRecord? Map(JsonElement record, byte[] line)
    {
        if (record.ValueKind != JsonValueKind.Object
            || !record.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !record.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String
            || !record.TryGetProperty("time", out JsonElement timeElement) || !timeElement.TryGetDateTimeOffset(out DateTimeOffset time))
        {
            return null;
        }
        string name = Cut(nameElement.GetString()!, MaxNameLength);
        ulong nanos = time.UtcTicks >= DateTimeOffset.UnixEpoch.UtcTicks ? (ulong)(time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) * 100 : 0;
        var log = new LogRecord
        {
            TimeUnixNano = nanos,
            ObservedTimeUnixNano = nanos,
            SeverityNumber = SeverityNumber.Info,
            SeverityText = "INFO",
        };
        // Records of older versions carry no id; one made from their bytes is the same at every attempt.
        string uid = record.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String
            ? Cut(id.GetString()!, MaxNameLength)
            : Convert.ToHexStringLower(SHA256.HashData(line).AsSpan(0, 16));
        log.Attributes.Add(Text("log.record.uid", uid));
        if (record.TryGetProperty("session", out JsonElement session) && session.ValueKind == JsonValueKind.String)
        {
            log.Attributes.Add(Text("session.id", Cut(session.GetString()!, MaxNameLength)));
        }
        if (type.ValueEquals(AnalyticsLogFormat.UserPropertyType))
        {
            log.EventName = UserPropertyEvent;
            log.Body = new AnyValue { StringValue = UserPropertyEvent };
            log.Attributes.Add(Text("user_property.name", name));
            if (record.TryGetProperty("value", out JsonElement value) && value.ValueKind == JsonValueKind.String)
            {
                log.Attributes.Add(Text("user_property.value", Cut(value.GetString()!, MaxTextLength)));
            }
            return log;
        }
        log.EventName = name;
        log.Body = new AnyValue { StringValue = name };
        if (record.TryGetProperty("params", out JsonElement parameters) && parameters.ValueKind == JsonValueKind.Array)
        {
            AddParameters(log, parameters);
        }
        return log;
    }

    private static void AddParameters(LogRecord log, JsonElement parameters)
    {
        // A parameter named like one of the record's own attributes is numbered like a repeat.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal) { ["log.record.uid"] = 1, ["session.id"] = 1 };
        foreach (JsonElement p in parameters.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object
                || !p.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } raw
                || !p.TryGetProperty("value", out JsonElement v))
            {
                continue;
            }
            string name = Cut(raw, MaxNameLength);
            int count = seen.TryGetValue(name, out int c) ? c + 1 : 1;
            seen[name] = count;
            string key = count == 1 ? name : name + "#" + count.ToString(CultureInfo.InvariantCulture);
            string kind = p.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            log.Attributes.Add(new KeyValue { Key = key, Value = Value(kind, v) });
        }
    }

    private static AnyValue Value(string kind, JsonElement v)
    {
        switch (kind)
        {
            case AnalyticsLogFormat.IntType when v.TryGetInt64(out long whole):
                return new AnyValue { IntValue = whole };
            case AnalyticsLogFormat.DoubleType when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double number) && double.IsFinite(number):
                return new AnyValue { DoubleValue = number };
        }
        // Texts, and what has no number form the stores take ("NaN", "Infinity"): the text as recorded.
        return new AnyValue { StringValue = Cut(v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText(), MaxTextLength) };
    }

    private static KeyValue Text(string key, string value) => new() { Key = key, Value = new AnyValue { StringValue = value } };

    /// <summary>At most <paramref name="max"/> characters, a cut text ending in "…"; never half of a surrogate pair.</summary>
    internal static string Cut(string text, int max)
    {
        if (text.Length <= max)
        {
            return text;
        }
        int keep = max - 1;
        if (char.IsHighSurrogate(text[keep - 1]))
        {
            keep--;
        }
        return string.Concat(text.AsSpan(0, keep), "…");
    }
}
