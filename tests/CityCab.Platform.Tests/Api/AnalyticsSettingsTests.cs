using CityCab.Platform.AnalyticsService;

namespace CityCab.Platform.Tests.Api;

public sealed class AnalyticsSettingsTests
{
    [Theory]
    [InlineData("https://collector.example.com/v1/batches", true)]
    [InlineData("https://collector.example.com:8443/", true)]
    [InlineData("http://127.0.0.1:5000/collect", true)]
    [InlineData("http://127.5.6.7/collect", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("http://collector.example.com/v1", false)]
    [InlineData("http://10.0.0.5/collect", false)]
    [InlineData("ftp://collector.example.com/", false)]
    [InlineData("file:///tmp/collect", false)]
    [InlineData("/collect", false)]
    [InlineData("collector.example.com", false)]
    [InlineData("https://user:password@collector.example.com/", false)]
    public void Only_https_or_loopback_http_collectors_are_accepted(string url, bool accepted)
    {
        var settings = new AnalyticsSettings { CollectorUrl = url };
        string? problem = settings.Validate();

        Assert.Equal(accepted, problem is null);
        Assert.Equal(accepted, settings.Collector is not null);
        if (problem is not null)
        {
            Assert.DoesNotContain("example", problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_text_form_shows_neither_the_key_nor_the_address_path()
    {
        var settings = new AnalyticsSettings { CollectorUrl = "https://collector.example.com/ingest?token=abc", CollectorApiKey = "k3y" };
        string text = settings.ToString();

        Assert.Contains("https://collector.example.com", text, StringComparison.Ordinal);
        Assert.DoesNotContain("token", text, StringComparison.Ordinal);
        Assert.DoesNotContain("k3y", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://c.example.com", "https://c.example.com/v1/logs")]
    [InlineData("https://c.example.com/", "https://c.example.com/v1/logs")]
    [InlineData("https://c.example.com/otlp/", "https://c.example.com/otlp/v1/logs")]
    [InlineData("http://127.0.0.1:4318/in?tenant=a", "http://127.0.0.1:4318/in/v1/logs?tenant=a")]
    public void Batches_go_to_v1_logs_under_the_collector_address(string collector, string endpoint) =>
        Assert.Equal(endpoint, new AnalyticsSettings { CollectorUrl = collector }.LogsEndpoint!.ToString());

    [Theory]
    [InlineData("Authorization: Bearer", "k", "none", true)]
    [InlineData("x-api-key", "k", "gzip", true)]
    [InlineData("Authorization:", "k", "none", true)]
    [InlineData("", "k", "none", false)]
    [InlineData("Bad Header: Bearer", "k", "none", false)]
    [InlineData("Authorization: Bearer\r\nX-Evil: 1", "k", "none", false)]
    [InlineData("Authorization: Bearer", "k\r\nX-Evil: 1", "none", false)]
    [InlineData("Authorization: Bearer", "k", "brotli", false)]
    public void The_key_header_the_key_and_the_compression_are_checked(string header, string key, string compression, bool accepted)
    {
        var settings = new AnalyticsSettings
        {
            CollectorUrl = "https://c.example.com",
            CollectorKeyHeader = header,
            CollectorApiKey = key,
            Compression = compression,
        };
        string? problem = settings.Validate();
        Assert.Equal(accepted, problem is null);
        if (problem is not null)
        {
            Assert.DoesNotContain("Evil", problem, StringComparison.Ordinal);
        }
    }
}
