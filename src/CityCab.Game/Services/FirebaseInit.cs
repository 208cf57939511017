using CityCab.Engine.Core;
using CityCab.Platform.AnalyticsService;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Services;

/// <summary>
/// Starts the analytics service when the intro scene starts and raises
/// <see cref="GoogleMobileAdsDemoScript.IsFirebaseInitied"/> once the service reports everything
/// it depends on available. The check runs on a worker and its completion arrives there; the
/// completion only starts the service's recording and sets the flag. Any other status is logged
/// as an error and the flag stays false for the run; the game goes on either way.
/// </summary>
public sealed class FirebaseInit : Behaviour
{
    /// <summary>The check and its completion, once started (tests wait on it).</summary>
    internal Task? initialization { get; private set; }

    protected override void Start() => InitializeFirebase();

    private void InitializeFirebase()
    {
        // The logger is fetched here, on the main thread; the completion only uses it.
        ILogger log = Log;
        log.LogDebug("Starting the analytics service");
        AnalyticsService? service = Host.GetService<AnalyticsService>();
        if (service is null)
        {
            log.LogError("Could not resolve all analytics dependencies: no analytics service is registered");
            return;
        }
        initialization = service.CheckAndFixDependenciesAsync()
            .ContinueWith(check => OnDependenciesChecked(check, service, log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Worker thread.
    private static void OnDependenciesChecked(Task<DependencyStatus> check, AnalyticsService service, ILogger log)
    {
        try
        {
            DependencyStatus status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.Failed;
            if (status != DependencyStatus.Available)
            {
                log.LogError("Could not resolve all analytics dependencies: {Status}", status);
                return;
            }
            log.LogDebug("Analytics dependencies are available");
            _ = service.DefaultInstance;
            GoogleMobileAdsDemoScript.IsFirebaseInitied = true;
        }
        catch (ObjectDisposedException)
        {
            // The game quit before the check came back.
        }
        catch (Exception e)
        {
            log.LogError(e, "Starting the analytics service failed");
        }
    }
}
