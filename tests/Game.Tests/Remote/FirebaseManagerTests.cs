/*
 * Tests how FirebaseManager turns the result of the dependency check into log lines, a readiness
 * flag and calls to the listeners in its static onInit list. Each test sets the outcome through
 * DependencyCheck and adds its listeners before it adds a manager, then steps frames until the
 * result shows. The shared ServicesRun supplies the host and the captured log and is disposed
 * after each test. The last tests cover late listeners, duplicate managers and a manager that
 * follows a destroyed one.
 */
using Arena.Engine.Services;
using Arena.Game.Frame;
using Arena.Game.Remote;

namespace Arena.Game.Tests.Remote;

public sealed class FirebaseManagerTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Adds one listener per name and returns the list they write to, so a test can compare both
    /// the order and the number of calls.
    /// </summary>
    List<string> Listen(params string[] names)
    {
        var calls = new List<string>();
        foreach (var name in names) FirebaseManager.onInit.Add(() => calls.Add(name));
        return calls;
    }

    /// <summary>
    /// Readiness and the error line are independent: UnavailableOther logs an error and still makes
    /// the manager ready, while the other unavailable statuses log one and do not.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, true, null)]
    [InlineData(DependencyStatus.UnavailableDisabled, false, "Could not resolve all Firebase dependencies: UnavailableDisabled")]
    [InlineData(DependencyStatus.UnavailableInvalid, false, "Could not resolve all Firebase dependencies: UnavailableInvalid")]
    [InlineData(DependencyStatus.UnavilableMissing, false, "Could not resolve all Firebase dependencies: UnavilableMissing")]
    [InlineData(DependencyStatus.UnavailablePermission, false, "Could not resolve all Firebase dependencies: UnavailablePermission")]
    [InlineData(DependencyStatus.UnavailableUpdaterequired, false, "Could not resolve all Firebase dependencies: UnavailableUpdaterequired")]
    [InlineData(DependencyStatus.UnavailableUpdating, false, "Could not resolve all Firebase dependencies: UnavailableUpdating")]
    [InlineData(DependencyStatus.UnavailableOther, true, "UnavailableOther: UnavailableOther")]
    public void Each_status_gives_its_line_and_readiness(DependencyStatus status, bool ready, string? error)
    {
        DependencyCheck.SetResult(status);
        var calls = Listen("a", "b");
        var manager = run.AddManager();

        Assert.True(run.StepUntil(() => run.Log.Messages.Any(m => m.StartsWith("FIREBASE INITIALIZED ", StringComparison.Ordinal))));
        // A few more frames give a repeated line or a second round of listener calls the chance to
        // show up.
        run.Host.Step(3);

        Assert.Equal(["FIREBASE INITIALIZED " + status], run.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.Equal(error == null ? [] : [error], run.Log.Errors);
        Assert.Equal(status, manager.dependencyStatus);
        Assert.Equal(ready, manager.isReady);
        // Listeners run in the order they were added, and not at all when the services are
        // unusable.
        Assert.Equal(ready ? ["a", "b"] : [], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_initializing_line_passes_only_in_test_mode(bool testMode)
    {
        // The MasterControl has to exist before the manager starts, since its testMode decides
        // whether the first line is let through.
        new GameObject("MasterControl").AddComponent<MasterControl>().testMode = testMode;
        var manager = run.AddManager();

        Assert.True(run.StepUntil(() => manager.isReady));

        Assert.Equal(testMode ? ["FIRE BASE INITIALIZING", "FIREBASE INITIALIZED Available"] : ["FIREBASE INITIALIZED Available"], run.Log.Messages);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run_once()
    {
        var calls = Listen("first");
        // The throwing listener sits between two good ones, so "last" in the result proves that
        // the loop went on after the exception.
        FirebaseManager.onInit.Add(() => throw new InvalidOperationException("listener broke"));
        FirebaseManager.onInit.Add(() => calls.Add("last"));
        var manager = run.AddManager();

        Assert.True(run.StepUntil(() => manager.isReady));
        run.Host.Step(5);

        Assert.Equal(["first", "last"], calls);
        Assert.Equal(["An onInit listener failed: InvalidOperationException: listener broke"], run.Log.Errors);
    }

    [Fact]
    public void A_failing_check_is_logged_and_nothing_becomes_ready()
    {
        // Here the check itself fails instead of reporting a status, so there is no status line to
        // wait for and the test waits for the error.
        DependencyCheck.SetFailure(new TimeoutException("no answer"));
        var calls = Listen("a");
        var manager = run.AddManager();

        Assert.True(run.StepUntil(() => run.Log.Errors.Count > 0));
        run.Host.Step(3);

        Assert.Equal(["Firebase start-up failed: TimeoutException: no answer"], run.Log.Errors);
        Assert.False(manager.isReady);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_added_after_the_check_reported_is_never_called()
    {
        var manager = run.AddManager();
        Assert.True(run.StepUntil(() => manager.isReady));
        // Added only once the manager is ready, when the listeners have already had their call.
        var late = Listen("late");

        run.Host.Step(10);
        // A further manager must not give the late listener a second chance either.
        run.AddManager();
        run.Host.Step(10);

        Assert.Empty(late);
    }

    [Fact]
    public void The_check_runs_once_per_run_and_a_later_manager_takes_over_its_result()
    {
        int checks = 0;
        // The handler counts its calls, and its status differs from the plain Available result, so
        // finding it on the later manager shows that the result was carried over.
        DependencyCheck.SetHandler(() =>
        {
            checks++;
            return Task.FromResult(DependencyStatus.UnavailableOther);
        });
        var calls = Listen("a");
        var first = run.AddManager();
        var duplicate = run.AddManager();
        Assert.True(run.StepUntil(() => first.isReady));
        run.Host.Step(3);

        Assert.Same(first, FirebaseManager.Instance);
        Assert.False(duplicate.isReady);
        // The duplicate does not start up at all: the first manager keeps Instance.
        Assert.False(duplicate.isInit);

        // Both managers go, and a frame passes, before the next one is added, so that it can
        // become the Instance.
        GameObject.Destroy(first.gameObject);
        GameObject.Destroy(duplicate.gameObject);
        run.Host.Step();
        var later = run.AddManager();
        Assert.True(run.StepUntil(() => later.isReady));
        run.Host.Step(3);

        Assert.Same(later, FirebaseManager.Instance);
        Assert.Equal(DependencyStatus.UnavailableOther, later.dependencyStatus);
        Assert.Equal(1, checks);
        // The later manager becomes ready without a new check, a second status line or another
        // call to the listener.
        Assert.Equal(["a"], calls);
        Assert.Single(run.Log.Messages, m => m.StartsWith("FIREBASE INITIALIZED ", StringComparison.Ordinal));
    }
}
