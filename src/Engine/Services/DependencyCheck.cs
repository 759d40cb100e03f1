namespace Arena.Engine.Services;

/// <summary>
/// Our stand-in for the outside services' dependency check-and-fix. It reports
/// <see cref="DependencyStatus.Available"/> unless configured otherwise; tests set a status,
/// a failure, or a handler of their own. The result always arrives asynchronously, as the real
/// check's does, so the caller's continuation runs on its own context at a later point.
/// </summary>
public static class DependencyCheck
{
    static Func<Task<DependencyStatus>>? handler;

    public static void SetResult(DependencyStatus status) => handler = () => Task.FromResult(status);

    public static void SetFailure(Exception failure) => handler = () => Task.FromException<DependencyStatus>(failure);

    public static void SetHandler(Func<Task<DependencyStatus>> check) => handler = check;

    public static void Reset() => handler = null;

    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = handler;
        await Task.Yield();
        return check == null ? DependencyStatus.Available : await check();
    }
}
