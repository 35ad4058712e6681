using Sightline.Backend.Dashboard;

namespace Sightline.Backend.Tests.Support;

/// <summary>The dashboard password of every backend this test run starts (set once in the environment, as deployed).</summary>
public static class DashboardPassword
{
    public const string VALUE = "correct horse battery staple";

    private static readonly Lazy<string> set = new(() =>
    {
        Environment.SetEnvironmentVariable(DashboardAuth.PASSWORD_ENVIRONMENT_VARIABLE, VALUE);
        return VALUE;
    });

    public static string Ensure() => set.Value;
}
