using Tessel.Engine;

namespace Tessel.Analytics;

/// <summary>
/// Checks the analytics layer once when the main scene starts, and when it answers that everything
/// is there runs the actions the scene lists (the controller's set-up among them).
/// </summary>
public sealed class OrvaneInitialization : Component
{
    /// <summary>Run in order after a successful check; an empty entry is skipped.</summary>
    public List<Action?> onInitialized = new();

    /// <summary>The dependency check: the layer's own unless the scene sets another.</summary>
    public Func<Task<DependencyStatus>> checkDependencies = () => OrvaneAnalytics.Instance.CheckAndFixDependenciesAsync();

    protected override void Start()
    {
        Log.Info("OrvaneInitialization Start Check!");
        var main = MainThread.Queue;
        // The answer is handled on the main thread; one that is ready already is queued at once, for the next frame.
        checkDependencies().ContinueWith(
            check => main.Post(() => Checked(check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther)),
            TaskContinuationOptions.ExecuteSynchronously);
    }

    private void Checked(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all Orvane dependencies: {status}");
            return;
        }

        foreach (var action in onInitialized.ToArray()) action?.Invoke();
    }
}
