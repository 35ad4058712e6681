/*
 * Serves the report as HTML behind a cookie session. LogIn trades the password for a session
 * cookie, and Show checks that cookie on each request before it settles the day range, reads the
 * counts from the store and has DashboardPage render them. Logout only tells the browser to drop
 * the cookie. While DashboardAuth is not enabled, the other routes answer 503 through Off. HTML
 * answers go through Page, which gives them the same protective headers.
 */
using System.Globalization;
using Sightline.Backend.Dashboard;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>
/// The makers' dashboard: "/dashboard" (the report for a range of UTC days, "?from=YYYY-MM-DD&amp;to=YYYY-MM-DD",
/// the last 30 days by default), "/dashboard/login" and "/dashboard/logout". Guarded by its own password, never by
/// the game's token; the session cookie is HttpOnly and SameSite=Strict.
/// </summary>
public static class DashboardEndpoints
{
    public const string PATH = "/dashboard";
    public const string LOGIN_PATH = "/dashboard/login";
    public const string LOGOUT_PATH = "/dashboard/logout";
    public const int DEFAULT_DAYS = 30;
    public const int MAX_DAYS = 400;

    public static void Map(RouteGroupBuilder open)
    {
        open.MapGet(PATH, Show);
        open.MapGet(LOGIN_PATH, (DashboardAuth auth) => auth.Enabled ? Page(DashboardPage.Login(null)) : Off());
        open.MapPost(LOGIN_PATH, LogIn).RequireRateLimiting(ClientLimits.SIGN_IN);
        open.MapPost(LOGOUT_PATH, (HttpContext context) =>
        {
            // The browser matches a cookie by name and path: with a Path other than the one LogIn
            // set, the session cookie would stay.
            context.Response.Cookies.Delete(DashboardAuth.COOKIE, new CookieOptions { Path = PATH });
            return Results.Redirect(LOGIN_PATH, preserveMethod: false);
        });
    }

    private static IResult Show(HttpContext context, DashboardAuth auth, BackendStore store, TimeProvider clock)
    {
        if (!auth.Enabled)
            return Off();
        if (!auth.IsSession(context.Request.Cookies[DashboardAuth.COOKIE], clock.GetUtcNow()))
            return Results.Redirect(LOGIN_PATH);
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        // The end is parsed first because the default start hangs on it: an end on the 30th gives
        // a start on the 1st, 30 days with both ends counted. A parameter given twice is joined
        // with a comma, fails the exact format and gets the 400.
        if (!TryDate(context.Request.Query["to"], today, out var to) || !TryDate(context.Request.Query["from"], to.AddDays(1 - DEFAULT_DAYS), out var from))
            return Page("<!DOCTYPE html><p>from and to are dates written YYYY-MM-DD</p>", StatusCodes.Status400BadRequest);
        // Swap before the limit below: a reversed range has a day count of zero or less and would
        // slip past it.
        if (from > to)
            (from, to) = (to, from);
        // Keeps the latest days: a 500-day range becomes its last 400, starting 399 days before
        // the end.
        if (to.DayNumber - from.DayNumber + 1 > MAX_DAYS)
            from = to.AddDays(1 - MAX_DAYS);
        var data = store.ReadDashboard(DashboardReport.DayOf(from), DashboardReport.DayOf(to));
        return Page(DashboardPage.Report(DashboardReport.From(data)));
    }

    private static async Task<IResult> LogIn(HttpContext context, DashboardAuth auth, BackendOptions options, TimeProvider clock, ILoggerFactory logs)
    {
        if (!auth.Enabled)
            return Off();
        // ReadFormAsync throws for a body that is not a form, so such a post keeps a null password
        // and leaves the verdict to Accepts.
        string? password = null;
        if (context.Request.HasFormContentType)
            password = (await context.Request.ReadFormAsync(context.RequestAborted))["password"].FirstOrDefault();
        if (!auth.Accepts(password))
        {
            logs.CreateLogger(typeof(DashboardEndpoints)).LogWarning("Dashboard sign-in refused from {Address}", context.Connection.RemoteIpAddress);
            // A pause before the answer slows down guessing.
            await Task.Delay(TimeSpan.FromMilliseconds(400), context.RequestAborted);
            return Page(DashboardPage.Login("Wrong password."), StatusCodes.Status401Unauthorized);
        }
        // Secure also follows the public address, since behind a proxy that ends TLS the request
        // itself arrives as plain http.
        context.Response.Cookies.Append(DashboardAuth.COOKIE, auth.NewSession(clock.GetUtcNow()), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps || options.PublicUrl.StartsWith("https:", StringComparison.OrdinalIgnoreCase),
            Path = PATH,
            MaxAge = DashboardAuth.SESSION,
        });
        return Results.Redirect(PATH);
    }

    /// <summary>
    /// False only for text that is present but malformed; missing or empty text succeeds with the
    /// fallback.
    /// </summary>
    private static bool TryDate(string? text, DateOnly fallback, out DateOnly date)
    {
        if (string.IsNullOrEmpty(text))
        {
            date = fallback;
            return true;
        }
        return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    private static IResult Off() => Results.Text(
        $"The dashboard is off: start the backend with {DashboardAuth.PASSWORD_ENVIRONMENT_VARIABLE} set (at least {DashboardAuth.MIN_PASSWORD_LENGTH} characters).\n",
        statusCode: StatusCodes.Status503ServiceUnavailable);

    private static IResult Page(string html, int status = StatusCodes.Status200OK) => new HtmlPage(html, status);

    /// <summary>An HTML answer that is never cached and may run nothing but its own markup.</summary>
    private sealed class HtmlPage(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Headers and status must be set before WriteAsync, which starts the response and
            // freezes them.
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = DashboardPage.CONTENT_SECURITY_POLICY;
            headers.CacheControl = "no-store";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            return context.Response.WriteAsync(html, context.RequestAborted);
        }
    }
}
