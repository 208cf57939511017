using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Threading.Channels;
using CityCab.Platform.AnalyticsService.Otlp;
using Google.Protobuf;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Sends records to an OpenTelemetry collector as OTLP/HTTP log exports, in batches, from two
/// workers of its own: one cuts batches and saves them, one sends them. The caller's thread only
/// appends the record to the <see cref="CollectorJournal"/> (one small file write, so a crash or a
/// kill loses no record; <see cref="Enqueue"/> never waits for the network), so a collector that
/// is down or slow costs a frame nothing. A batch is cut from the journal when it holds the batch
/// size or has waited the flush interval, encoded (<see cref="OtlpLogsEncoder"/>), saved to the
/// <see cref="CollectorOutbox"/> at once, and deleted only after a 2xx answer. The protocol's
/// answer rules: 429, 502, 503, 504, a network error or a timeout keep it for a retry after a
/// delay that doubles per failure (up to five minutes), or after the answer's Retry-After when
/// it gives one (up to an hour); any other answer drops it with one warning, since sending it
/// again would be refused again. A 2xx that reports a partial success logs how many records were
/// rejected and why. Answers are read capped and time-limited.
/// </summary>
internal sealed class CollectorUploader : IDisposable
{
    /// <summary>Most records waiting in the journal for the worker; past it new ones are dropped (logged once).</summary>
    public const int MemoryCapacity = 10_000;

    /// <summary>Most of an answer's body that is read: a partial-success message is a few hundred bytes.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    private static readonly TimeSpan _maxRetryDelay = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan _maxRetryAfter = TimeSpan.FromHours(1);
    private static readonly TimeSpan _shutdownBudget = TimeSpan.FromSeconds(1);

    private readonly Uri _endpoint;
    private readonly string _origin;
    private readonly OtlpLogsEncoder _encoder;
    private readonly string? _keyHeader;
    private readonly string? _keyValue;
    private readonly AnalyticsSettings _settings;
    private readonly ILogger _logger;
    private readonly HttpClient _http;
    private readonly CollectorOutbox _outbox;
    private readonly CollectorJournal _journal;
    private readonly Channel<Item> _items = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _outboxGate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ConcurrentQueue<TaskCompletionSource> _flushes = new();
    private readonly TaskCompletionSource _finalAttempt = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _batcher;
    private readonly Task _sender;
    private bool _outageWarned;
    private bool _disposed;

    public CollectorUploader(Uri collector, AnalyticsSettings settings, OtlpLogsEncoder encoder, string outboxFolder, ILogger logger, HttpMessageHandler? handler = null)
    {
        _endpoint = settings.LogsEndpoint ?? throw new ArgumentException("the settings name no valid collector", nameof(settings));
        _origin = AnalyticsSettings.Origin(collector);
        _encoder = encoder;
        _settings = settings;
        if (!string.IsNullOrEmpty(settings.CollectorApiKey) && settings.TryParseKeyHeader(out string header, out string scheme))
        {
            _keyHeader = header;
            _keyValue = scheme.Length == 0 ? settings.CollectorApiKey : scheme + " " + settings.CollectorApiKey;
        }
        _logger = logger;
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler
            {
                ConnectTimeout = TimeSpan.FromSeconds(settings.UploadTimeoutSeconds),
                // A redirect could lead off https; the collector's address is taken as given.
                AllowAutoRedirect = false,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            })
            : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        // The outbox first: it turns what a killed run left in the journal into batches.
        _outbox = new CollectorOutbox(outboxFolder, settings.MaxQueuedBatches, encoder, logger);
        _journal = new CollectorJournal(outboxFolder, settings.BatchSize, MemoryCapacity, logger);
        _batcher = Task.Run(BatchAsync);
        _sender = Task.Run(SendAsync);
    }

    /// <summary>
    /// Appends one record to the journal before returning, and wakes the batcher. Any thread;
    /// costs one small file write, never waits for the network.
    /// </summary>
    public void Enqueue(byte[] record)
    {
        if (_journal.Append(record))
        {
            _items.Writer.TryWrite(new Item(null));
        }
    }

    /// <summary>
    /// Closes the batch being filled and tries to send every waiting batch now, whatever the retry
    /// delay. Completes when that attempt is over (sent or not). Any thread.
    /// </summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_items.Writer.TryWrite(new Item(done)))
        {
            done.TrySetResult();
        }
        return done.Task;
    }

    /// <summary>
    /// The batcher: cuts the journal into batches and saves each to the outbox at once, so a slow
    /// collector never holds records in memory. It wakes the sender for every batch.
    /// </summary>
    private async Task BatchAsync()
    {
        TimeSpan flushInterval = TimeSpan.FromSeconds(_settings.FlushIntervalSeconds);
        var requests = new List<TaskCompletionSource>();
        bool completed = false;
        while (!completed)
        {
            TimeSpan wait = _journal.openSince is { } since ? NotNegative(flushInterval - Stopwatch.GetElapsedTime(since)) : Timeout.InfiniteTimeSpan;
            if (wait != TimeSpan.Zero)
            {
                completed = !await WaitForItemsAsync(wait).ConfigureAwait(false);
            }
            while (_items.Reader.TryRead(out Item item))
            {
                if (item.flush is not null)
                {
                    requests.Add(item.flush);
                }
            }
            completed |= _items.Reader.Completion.IsCompleted;
            bool due = _journal.openSince is { } started && Stopwatch.GetElapsedTime(started) >= flushInterval;
            // Everything logged before a flush request goes into the attempt it asks for.
            List<CollectorJournal.Segment> segments = _journal.Take(includeOpen: requests.Count > 0 || completed || due);
            foreach (CollectorJournal.Segment segment in segments)
            {
                Seal(segment);
            }
            foreach (TaskCompletionSource request in requests)
            {
                _flushes.Enqueue(request);
            }
            if (segments.Count > 0 || requests.Count > 0)
            {
                _wake.Release();
            }
            requests.Clear();
        }
        // Closed: one last attempt for what is saved, within the shutdown budget.
        _flushes.Enqueue(_finalAttempt);
        _wake.Release();
    }

    /// <summary>
    /// The sender: sends waiting batches oldest first when woken, and after a failure waits out
    /// the retry delay (a flush request does not wait). It ends after the batcher's final attempt.
    /// </summary>
    private async Task SendAsync()
    {
        TimeSpan retryDelay = TimeSpan.FromSeconds(_settings.RetryDelaySeconds);
        TimeSpan nextDelay = retryDelay;
        long nextAttempt = 0;
        var requests = new List<TaskCompletionSource>();
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            TimeSpan wait = Timeout.InfiniteTimeSpan;
            if (OutboxCount() > 0 && nextAttempt > now)
            {
                wait = Stopwatch.GetElapsedTime(now, nextAttempt);
            }
            else if (OutboxCount() > 0)
            {
                wait = TimeSpan.Zero;
            }
            try
            {
                await _wake.WaitAsync(wait, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Shutting down past the budget: what is unsent stays on disk.
            }
            while (_flushes.TryDequeue(out TaskCompletionSource? request))
            {
                requests.Add(request);
            }
            bool final = requests.Contains(_finalAttempt) || _stop.IsCancellationRequested;
            if (OutboxCount() > 0 && (requests.Count > 0 || Stopwatch.GetTimestamp() >= nextAttempt) && !_stop.IsCancellationRequested)
            {
                if (await SendWaitingAsync().ConfigureAwait(false) is not { } retry)
                {
                    nextDelay = retryDelay;
                    nextAttempt = 0;
                }
                else
                {
                    // The collector's own wish wins when it states one; the doubling goes on from where it was.
                    TimeSpan delay = retry.after ?? nextDelay;
                    nextAttempt = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
                    nextDelay = nextDelay * 2 < _maxRetryDelay ? nextDelay * 2 : _maxRetryDelay;
                }
            }
            foreach (TaskCompletionSource request in requests)
            {
                request.TrySetResult();
            }
            requests.Clear();
            if (final)
            {
                return;
            }
        }
    }

    private int OutboxCount()
    {
        lock (_outboxGate)
        {
            return _outbox.count;
        }
    }

    /// <summary>True when items arrived or the wait ran out; false once the queue is closed and empty.</summary>
    private async Task<bool> WaitForItemsAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource();
        if (wait != Timeout.InfiniteTimeSpan)
        {
            timeout.CancelAfter(wait);
        }
        try
        {
            return await _items.Reader.WaitToReadAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    private void Seal(CollectorJournal.Segment segment)
    {
        byte[] body = _encoder.Encode(segment.records);
        lock (_outboxGate)
        {
            if (body.Length == 0)
            {
                // Nothing in it is a record (it cannot happen with the service's own lines).
                _outbox.Discard(segment.path);
                return;
            }
            _outbox.Add(body, segment.name, segment.path);
        }
    }

    /// <summary>Sends the waiting batches oldest first; null when all went (or were dropped), else the retry the collector asked for.</summary>
    private async Task<Outcome?> SendWaitingAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            byte[]? body;
            lock (_outboxGate)
            {
                body = _outbox.PeekOldest();
            }
            if (body is null)
            {
                break;
            }
            Outcome outcome = await PostAsync(body).ConfigureAwait(false);
            if (outcome.kind == OutcomeKind.Retry)
            {
                return outcome;
            }
            lock (_outboxGate)
            {
                // The batcher only appends, so the oldest is still the one just sent.
                _outbox.RemoveOldest();
            }
        }
        return null;
    }

    private async Task<Outcome> PostAsync(byte[] body)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(_settings.UploadTimeoutSeconds));
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = Content(body) };
        if (_keyHeader is not null)
        {
            request.Headers.TryAddWithoutValidation(_keyHeader, _keyValue);
        }
        try
        {
            using HttpResponseMessage response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                if (_outageWarned)
                {
                    _outageWarned = false;
                    AnalyticsServiceLog.CollectorBack(_logger, _origin);
                }
                await ReportPartialSuccessAsync(response, timeout.Token).ConfigureAwait(false);
                return new Outcome(OutcomeKind.Sent, null);
            }
            if (status is 429 or 502 or 503 or 504)
            {
                Unreachable("status " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return new Outcome(OutcomeKind.Retry, RetryAfter(response));
            }
            AnalyticsServiceLog.BatchRefused(_logger, _origin, status);
            return new Outcome(OutcomeKind.Refused, null);
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            Unreachable("no answer within the upload timeout");
            return new Outcome(OutcomeKind.Retry, null);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(OutcomeKind.Retry, null);
        }
        catch (HttpRequestException e)
        {
            // The message names the host at most; the address's path and the key stay out of the log.
            Unreachable(e.HttpRequestError.ToString());
            return new Outcome(OutcomeKind.Retry, null);
        }
    }

    private HttpContent Content(byte[] body)
    {
        HttpContent content;
        if (_settings.Compression == AnalyticsSettings.GzipCompression)
        {
            using var packed = new MemoryStream(body.Length / 2 + 64);
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write(body);
            }
            content = new ByteArrayContent(packed.ToArray());
            content.Headers.ContentEncoding.Add("gzip");
        }
        else
        {
            content = new ByteArrayContent(body);
        }
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-protobuf");
        return content;
    }

    /// <summary>
    /// Logs what a 2xx answer says was rejected, when it says so. The body is read up to
    /// <see cref="MaxAnswerBytes"/> within the upload timeout; a body that is longer, cut short or
    /// not an export answer changes nothing: the status already said the batch was taken.
    /// </summary>
    private async Task ReportPartialSuccessAsync(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is > MaxAnswerBytes)
        {
            return;
        }
        byte[] answer;
        try
        {
            await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            answer = new byte[MaxAnswerBytes + 1];
            int length = 0;
            int read;
            while (length < answer.Length && (read = await stream.ReadAsync(answer.AsMemory(length), token).ConfigureAwait(false)) > 0)
            {
                length += read;
            }
            if (length > MaxAnswerBytes)
            {
                return;
            }
            answer = answer[..length];
        }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
        {
            return;
        }
        ExportLogsServiceResponse parsed;
        try
        {
            parsed = ExportLogsServiceResponse.Parser.ParseFrom(answer);
        }
        catch (InvalidProtocolBufferException)
        {
            return;
        }
        if (parsed.PartialSuccess is { } partial && (partial.RejectedLogRecords != 0 || partial.ErrorMessage.Length > 0))
        {
            AnalyticsServiceLog.PartlyRejected(_logger, _origin, partial.RejectedLogRecords, Printable(partial.ErrorMessage));
        }
    }

    /// <summary>The wait a 429 or 503 asks for in Retry-After (seconds or a date), at most an hour; null when it gives none.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        RetryConditionHeaderValue? header = response.Headers.RetryAfter;
        TimeSpan? wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        if (wait is not { } w)
        {
            return null;
        }
        return w < TimeSpan.Zero ? TimeSpan.Zero : w > _maxRetryAfter ? _maxRetryAfter : w;
    }

    /// <summary>The collector's words for a log line: one line, at most 200 characters, no control characters.</summary>
    private static string Printable(string text)
    {
        string line = new([.. text.Select(c => char.IsControl(c) ? ' ' : c)]);
        return OtlpLogsEncoder.Cut(line.Length == 0 ? "(no reason given)" : line, 200);
    }

    private void Unreachable(string reason)
    {
        if (!_outageWarned)
        {
            _outageWarned = true;
            AnalyticsServiceLog.CollectorUnreachable(_logger, _origin, reason, OutboxCount());
        }
        else
        {
            AnalyticsServiceLog.CollectorStillUnreachable(_logger, _origin, reason);
        }
    }

    private static TimeSpan NotNegative(TimeSpan t) => t < TimeSpan.Zero ? TimeSpan.Zero : t;

    /// <summary>
    /// Closes the queue: what is waiting is saved to the outbox and tried once more. Waits at most
    /// about a second for that; a batch still unsent stays on disk for the next run.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _items.Writer.TryComplete();
        try
        {
            // Saving is local and quick; only the last send may have to be cut short.
            if (!Task.WaitAll([_batcher, _sender], _shutdownBudget))
            {
                _stop.Cancel();
                Task.WaitAll([_batcher, _sender], TimeSpan.FromSeconds(1));
            }
        }
        catch (AggregateException e)
        {
            AnalyticsServiceLog.UploaderFailed(_logger, e.InnerException ?? e);
        }
        _journal.Dispose();
        _stop.Dispose();
        _wake.Dispose();
        _http.Dispose();
    }

    private readonly record struct Item(TaskCompletionSource? flush);

    private readonly record struct Outcome(OutcomeKind kind, TimeSpan? after);

    private enum OutcomeKind
    {
        Sent,
        Refused,
        Retry,
    }
}
