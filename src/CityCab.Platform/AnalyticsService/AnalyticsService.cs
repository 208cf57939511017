using CityCab.Engine.Storage;
using CityCab.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The game's analytics SDK. Events (a name and typed parameters, in order), user-property
/// changes and the app-open event become JSON lines in <c>analytics/events-YYYY-MM-DD.jsonl</c>
/// of the data folder (format: <see cref="AnalyticsLogFormat"/>), each appended and written
/// through before the call returns; with a collector set, they also go there as OpenTelemetry
/// logs over OTLP/HTTP in batches from a worker (<see cref="CollectorUploader"/>), each record
/// journaled on disk as it is logged and kept in a bounded retry queue until it is taken.
/// </summary>
/// <remarks>
/// <para>Start-up: <see cref="CheckAndFixDependenciesAsync"/> checks the settings and that the
/// analytics folder can be created and written, on a worker; it completes there with a
/// <see cref="DependencyStatus"/>. Recording starts when <see cref="DefaultInstance"/> is first
/// read after an <see cref="DependencyStatus.Available"/> check. Records logged before that are
/// held in memory (at most <see cref="HoldCapacity"/>) and written then; once a check reports
/// anything else, held and later records are dropped.</para>
/// <para>Threads: every member may be called from any thread; one lock orders the records.
/// The calls that log take the lock for one small file write and never wait for the network.</para>
/// <para>Faults: a failed file write (a full disk) logs one warning, the record is skipped and the
/// caller goes on; nothing is thrown at the caller for disk or network trouble. Programmer errors
/// (an empty event name) throw.</para>
/// </remarks>
public sealed class AnalyticsService : IDisposable
{
    /// <summary>Most records held in memory while the dependency check has not yet started recording.</summary>
    public const int HoldCapacity = 256;

    private readonly Lock _gate = new();
    private bool _sharing = true;
    private readonly IClock _clock;
    private readonly ILogger _logger;
    private readonly HttpMessageHandler? _handler;
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private readonly List<(DateTime time, byte[] record, UserPropertyChange? change)> _held = [];
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private byte[] _userPropertiesJson = "{}"u8.ToArray();
    private Task<DependencyStatus>? _check;
    private DependencyStatus? _status;
    private AnalyticsSession? _session;
    private AnalyticsDayFile? _file;
    private CollectorUploader? _uploader;
    private bool _holdWarned;
    private bool _disposed;

    /// <param name="settings">How to record and deliver; checked by <see cref="CheckAndFixDependenciesAsync"/>.</param>
    /// <param name="dataFolder">The game's data folder; records go to its <c>analytics</c> folder.</param>
    /// <param name="clock">The local clock that dates records and picks the day's file.</param>
    /// <param name="loggerFactory">Where the service's log lines go.</param>
    /// <param name="collectorHandler">The HTTP handler uploads use; null for the standard one.</param>
    public AnalyticsService(AnalyticsSettings settings, string dataFolder, IClock clock, ILoggerFactory loggerFactory, HttpMessageHandler? collectorHandler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        Settings = settings;
        AnalyticsFolder = Path.Combine(Path.GetFullPath(dataFolder), AnalyticsLogFormat.FolderName);
        _clock = clock;
        _logger = loggerFactory.CreateLogger<AnalyticsService>();
        _handler = collectorHandler;
    }

    public AnalyticsSettings Settings { get; }

    /// <summary>The folder the day files and the outbox live in.</summary>
    public string AnalyticsFolder { get; }

    /// <summary>The result of the dependency check; null until it has completed.</summary>
    public DependencyStatus? Status
    {
        get
        {
            lock (_gate)
            {
                return _status;
            }
        }
    }

    /// <summary>
    /// Checks, and where it can fixes, what the service depends on: the settings must be valid
    /// and analytics enabled, and the analytics folder is created if missing and must take a
    /// file. Runs on a worker and completes there; asking again returns the same task. A failed
    /// check is logged with its reason. Cost: a directory creation and a small file write.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _check ??= Task.Run(Check);
        }
    }

    /// <summary>
    /// The default application instance, created on first use: recording starts, held records are
    /// written, and uploads begin when a collector is set. Any thread. Only after a check that
    /// reported <see cref="DependencyStatus.Available"/>; otherwise it throws
    /// <see cref="InvalidOperationException"/> (a wiring error).
    /// </summary>
    public AnalyticsSession DefaultInstance
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_session is not null)
                {
                    return _session;
                }
                if (_status != DependencyStatus.Available)
                {
                    throw new InvalidOperationException("the analytics service can start only after its dependency check reported it available");
                }
                _session = new AnalyticsSession(_sessionId, new DateTimeOffset(_clock.Now));
                _file = new AnalyticsDayFile(AnalyticsFolder, _logger);
                if (Settings.Collector is { } collector)
                {
                    var encoder = new OtlpLogsEncoder(InstallId.Hashed(AnalyticsFolder, _logger), Settings.GameVersion);
                    _uploader = new CollectorUploader(collector, Settings, encoder, Path.Combine(AnalyticsFolder, AnalyticsLogFormat.OutboxFolderName), _logger, _handler);
                }
                AnalyticsServiceLog.SessionStarted(_logger, _sessionId, AnalyticsFolder, Settings.Collector is { } c ? AnalyticsSettings.Origin(c) : "nowhere");
                foreach ((DateTime time, byte[] record, UserPropertyChange? change) in _held)
                {
                    Write(time, record, change);
                }
                _held.Clear();
                return _session;
            }
        }
    }

    /// <summary>
    /// False while the player has chosen not to share usage data: events and user properties are
    /// dropped, none written or sent. Any thread.
    /// </summary>
    public bool sharing
    {
        get => Volatile.Read(ref _sharing);
        set => Volatile.Write(ref _sharing, value);
    }

    /// <summary>Logs an event without parameters (the app-open event is one). Any thread; see the class remarks for cost.</summary>
    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    /// <summary>Logs an event with its parameters in the order given. Any thread.</summary>
    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        DateTime now = _clock.Now;
        Record(now, AnalyticsRecords.Event(new DateTimeOffset(now), _sessionId, NewRecordId(), name, parameters), null);
    }

    /// <summary>Sets a user property to a text; null clears it. Any thread.</summary>
    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        DateTime now = _clock.Now;
        Record(now, AnalyticsRecords.UserProperty(new DateTimeOffset(now), _sessionId, NewRecordId(), name, value), new UserPropertyChange(name, value));
    }

    /// <summary>
    /// Sends what waits for the collector now, without waiting for the batch to fill or for the
    /// retry delay; completes when the attempt is over, on a worker. Completes at once without a
    /// collector. Tools and tests use it; the game never waits on it.
    /// </summary>
    public Task FlushUploadsAsync()
    {
        CollectorUploader? uploader;
        lock (_gate)
        {
            uploader = _uploader;
        }
        return uploader?.FlushAsync() ?? Task.CompletedTask;
    }

    // Unique per record, so that the stores behind the collector can drop a batch delivered twice.
    private static string NewRecordId() => Guid.NewGuid().ToString("N");

    private void Record(DateTime time, byte[] record, UserPropertyChange? change)
    {
        if (!sharing)
        {
            return;
        }
        lock (_gate)
        {
            if (_session is not null && !_disposed)
            {
                Write(time, record, change);
                return;
            }
            if (_disposed || (_status is { } status && status != DependencyStatus.Available))
            {
                return;
            }
            if (_held.Count < HoldCapacity)
            {
                _held.Add((time, record, change));
            }
            else if (!_holdWarned)
            {
                _holdWarned = true;
                AnalyticsServiceLog.HoldFull(_logger, HoldCapacity);
            }
        }
    }

    // Under the lock.
    private void Write(DateTime time, byte[] record, UserPropertyChange? change)
    {
        if (change is { } c)
        {
            bool changed = c.value is null ? _userProperties.Remove(c.name) : !_userProperties.TryGetValue(c.name, out string? old) || old != c.value;
            if (c.value is not null)
            {
                _userProperties[c.name] = c.value;
            }
            if (changed)
            {
                _userPropertiesJson = AnalyticsRecords.Properties(_userProperties);
            }
        }
        _file!.Append(time, record);
        // The collector gets the record even when the local file could not take it.
        _uploader?.Enqueue(AnalyticsRecords.WithProperties(record, _userPropertiesJson));
    }

    private readonly record struct UserPropertyChange(string name, string? value);

    private DependencyStatus Check()
    {
        DependencyStatus status;
        try
        {
            status = Evaluate();
        }
        catch (Exception e)
        {
            AnalyticsServiceLog.CheckFailed(_logger, e);
            status = DependencyStatus.Failed;
        }
        lock (_gate)
        {
            _status = status;
            if (status != DependencyStatus.Available && _held.Count > 0)
            {
                AnalyticsServiceLog.RecordsDropped(_logger, status, _held.Count);
                _held.Clear();
            }
        }
        return status;
    }

    private DependencyStatus Evaluate()
    {
        AnalyticsServiceLog.Checking(_logger, AnalyticsFolder);
        if (!Settings.Enabled)
        {
            return DependencyStatus.Disabled;
        }
        if (Settings.Validate() is { } problem)
        {
            AnalyticsServiceLog.InvalidSettings(_logger, problem);
            return DependencyStatus.InvalidSettings;
        }
        string probe = Path.Combine(AnalyticsFolder, ".probe-" + _sessionId);
        try
        {
            DataFile.CreateFolder(AnalyticsFolder);
            using (FileStream written = DataFile.Open(probe, DataFileAccess.Replace))
            {
                written.WriteByte((byte)'\n');
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            AnalyticsServiceLog.FolderNotWritable(_logger, AnalyticsFolder, e.Message);
            return DependencyStatus.FolderNotWritable;
        }
        return DependencyStatus.Available;
    }

    /// <summary>
    /// Stops recording: held records are dropped, the day file is closed, and the uploader saves
    /// what waits and tries it once more (at most about a second), leaving the rest on disk for
    /// the next run. Any thread; later logging calls do nothing.
    /// </summary>
    public void Dispose()
    {
        CollectorUploader? uploader;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _held.Clear();
            uploader = _uploader;
            _uploader = null;
            _file?.Dispose();
        }
        uploader?.Dispose();
    }
}
