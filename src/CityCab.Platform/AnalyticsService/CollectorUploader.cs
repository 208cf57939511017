using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Sends records to the collector in batches, from two workers of its own: one cuts batches and
/// saves them, one sends them. The caller's thread only appends the record to the
/// <see cref="CollectorJournal"/> (one small file write, so a crash or a kill loses no record;
/// <see cref="Enqueue"/> never waits for the network), so a collector that is down or slow costs a
/// frame nothing. A batch is cut from the journal when it holds the batch size or has waited the
/// flush interval; it is saved to the <see cref="CollectorOutbox"/> at once and deleted once the collector answers 2xx. A network error, a timeout, 408, 429 or a 5xx keeps it for a retry after
/// a delay that doubles per failure (up to five minutes); any other 4xx drops it, since sending it
/// again would be refused again.
/// </summary>
internal sealed class CollectorUploader : IDisposable
{
    /// <summary>Most records waiting in the journal for the worker; past it new ones are dropped (logged once).</summary>
    public const int MemoryCapacity = 10_000;

    private static readonly TimeSpan _maxRetryDelay = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan _shutdownBudget = TimeSpan.FromSeconds(1);

    private readonly Uri _collector;
    private readonly string _origin;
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

    public CollectorUploader(Uri collector, AnalyticsSettings settings, string outboxFolder, ILogger logger, HttpMessageHandler? handler = null)
    {
        _collector = collector;
        _origin = AnalyticsSettings.Origin(collector);
        _settings = settings;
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
        _outbox = new CollectorOutbox(outboxFolder, settings.MaxQueuedBatches, logger);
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
                if (await SendWaitingAsync().ConfigureAwait(false))
                {
                    nextDelay = retryDelay;
                    nextAttempt = 0;
                }
                else
                {
                    nextAttempt = Stopwatch.GetTimestamp() + (long)(nextDelay.TotalSeconds * Stopwatch.Frequency);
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
        byte[] body = AnalyticsRecords.Batch(CollectorJournal.BatchId(segment.name), segment.records);
        lock (_outboxGate)
        {
            _outbox.Add(body, segment.name, segment.path);
        }
    }

    /// <summary>Sends the waiting batches oldest first; false when the collector could not be reached and the rest must wait.</summary>
    private async Task<bool> SendWaitingAsync()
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
            if (outcome == Outcome.Retry)
            {
                return false;
            }
            lock (_outboxGate)
            {
                // The batcher only appends, so the oldest is still the one just sent.
                _outbox.RemoveOldest();
            }
        }
        return true;
    }

    private async Task<Outcome> PostAsync(byte[] body)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(_settings.UploadTimeoutSeconds));
        using var request = new HttpRequestMessage(HttpMethod.Post, _collector)
        {
            Content = new ByteArrayContent(body),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        if (!string.IsNullOrEmpty(_settings.CollectorApiKey))
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _settings.CollectorApiKey);
        }
        try
        {
            // Headers only: the collector's reply body is not needed and not read.
            using HttpResponseMessage response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                if (_outageWarned)
                {
                    _outageWarned = false;
                    AnalyticsServiceLog.CollectorBack(_logger, _origin);
                }
                return Outcome.Sent;
            }
            if (status is >= 400 and < 500 && response.StatusCode is not HttpStatusCode.RequestTimeout and not HttpStatusCode.TooManyRequests)
            {
                AnalyticsServiceLog.BatchRefused(_logger, _origin, status);
                return Outcome.Refused;
            }
            Unreachable("status " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return Outcome.Retry;
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            Unreachable("no answer within the upload timeout");
            return Outcome.Retry;
        }
        catch (OperationCanceledException)
        {
            return Outcome.Retry;
        }
        catch (HttpRequestException e)
        {
            // The message names the host at most; the address's path and the key stay out of the log.
            Unreachable(e.HttpRequestError.ToString());
            return Outcome.Retry;
        }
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

    private enum Outcome
    {
        Sent,
        Refused,
        Retry,
    }
}
