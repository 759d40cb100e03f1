using Arena.Engine.Services;

namespace Arena.Engine.Tests.Services;

public sealed class OutsideServicesTests : IDisposable
{
    readonly TempDataDir root = new();

    public void Dispose()
    {
        // Without this, a status or failure set by one test would be the answer in the next, and
        // the test of the default would depend on run order.
        DependencyCheck.Reset();
        root.Dispose();
    }

    /// <summary>
    /// Both number and printed name are compared exactly as the enum has them, so renaming a member
    /// or shifting a value fails its row.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, 0, "Available")]
    [InlineData(DependencyStatus.UnavailableDisabled, 1, "UnavailableDisabled")]
    [InlineData(DependencyStatus.UnavailableInvalid, 2, "UnavailableInvalid")]
    [InlineData(DependencyStatus.UnavilableMissing, 3, "UnavilableMissing")]
    [InlineData(DependencyStatus.UnavailablePermission, 4, "UnavailablePermission")]
    [InlineData(DependencyStatus.UnavailableUpdaterequired, 5, "UnavailableUpdaterequired")]
    [InlineData(DependencyStatus.UnavailableUpdating, 6, "UnavailableUpdating")]
    [InlineData(DependencyStatus.UnavailableOther, 7, "UnavailableOther")]
    public async Task The_check_reports_each_status_by_its_printed_name(DependencyStatus status, int value, string name)
    {
        DependencyCheck.SetResult(status);

        var result = await DependencyCheck.CheckAndFixDependenciesAsync();

        Assert.Equal(value, (int)result);
        Assert.Equal(name, result.ToString());
    }

    [Fact]
    public async Task The_check_is_available_by_default_and_can_be_made_to_fail()
    {
        Assert.Equal(DependencyStatus.Available, await DependencyCheck.CheckAndFixDependenciesAsync());

        DependencyCheck.SetFailure(new InvalidOperationException("services broken"));

        // The stored exception comes out when the check is awaited, with its own type and not
        // wrapped.
        await Assert.ThrowsAsync<InvalidOperationException>(DependencyCheck.CheckAndFixDependenciesAsync);
    }

    [Fact]
    public void The_crash_reporter_appends_failures_to_the_crash_log()
    {
        // These exceptions are created but not thrown, so they have no stack trace; the reporter
        // must write them all the same.
        CrashReporter.RecordException(new InvalidDataException("first"));
        CrashReporter.RecordException(new TimeoutException("second"));

        var text = File.ReadAllText(Path.Combine(root.Path, CrashReporter.FileName));
        Assert.Contains("System.IO.InvalidDataException: first", text);
        Assert.Contains("System.TimeoutException: second", text);
        // The first entry still standing ahead of the second shows that the file is appended to
        // and not rewritten.
        Assert.True(text.IndexOf("first", StringComparison.Ordinal) < text.IndexOf("second", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crash_log_that_cannot_be_written_gives_one_error_line()
    {
        Debug.StderrEnabled = false;
        // A folder with the log's own name makes opening it as a file fail whatever the user's
        // rights. RecordException must then report one line and not throw into the caller.
        Directory.CreateDirectory(Path.Combine(root.Path, CrashReporter.FileName));
        using var log = new LogCapture();

        CrashReporter.RecordException(new InvalidOperationException("x"));

        Assert.Single(log.Errors, e => e.StartsWith("Crash reporter:"));
    }
}
