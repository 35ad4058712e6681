using System.Text.Json.Nodes;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Sightline.Backend.Dashboard;
using StbImageSharp;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// The makers' dashboard in a real browser (Debian's chromium through chromedriver), after the bot has played five
/// levels against the backend: the sign-in refuses a wrong password and takes the right one, the funnel lists the
/// five levels with their attempts and completions, and the page's picture is not blank.
/// </summary>
public sealed class DashboardBrowserTests : IAsyncLifetime
{
    private const string PASSWORD = "dashboard password for the browser test";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-dashboard-" + Guid.NewGuid().ToString("N"));
    private OnlineBackend _backend = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        // Five levels: the backend's configuration decides the level list the bot plays through.
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "config.json")))!.AsObject();
        seed["cfgId"] = "five_levels";
        seed["levelsData"] = new JsonArray("level_01", "level_02", "level_03", "level_04", "level_05");
        seed["rateLevel"] = 99;
        var seedPath = Path.Combine(_dir, "five-levels.json");
        File.WriteAllText(seedPath, seed.ToJsonString());
        Environment.SetEnvironmentVariable(DashboardAuth.PASSWORD_ENVIRONMENT_VARIABLE, PASSWORD);
        _backend = await OnlineBackend.StartAsync(Path.Combine(_dir, "backend.db"), 0, "--config-seed", seedPath);
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void After_five_bot_levels_the_dashboard_signs_in_and_shows_their_funnel()
    {
        var data = Path.Combine(_dir, "data");
        var play = BotRun.PlayAndDeliver(data, _backend.Url);
        Assert.True(play.ExitCode == 0, play.Output + play.Errors);
        Assert.Contains("5 won", play.Output);

        using var browser = Chromium();
        var dashboard = _backend.Url + "dashboard";
        browser.Navigate().GoToUrl(dashboard);
        Assert.EndsWith("/dashboard/login", browser.Url);

        SignIn(browser, "not the password");
        WaitForPage(browser, "/dashboard/login", "login-error", "the sign-in's refusal");
        Assert.Equal("Wrong password.", browser.FindElement(By.Id("login-error")).Text);
        browser.Navigate().GoToUrl(dashboard);
        Assert.EndsWith("/dashboard/login", browser.Url);

        SignIn(browser, PASSWORD);
        WaitForPage(browser, "/dashboard", "funnel-table", "the dashboard after signing in");
        var rows = browser.FindElements(By.CssSelector("#funnel-table tbody tr"))
            .Select(r => r.FindElements(By.TagName("td")).Select(c => c.Text).ToArray())
            .ToList();
        Assert.Equal(["1", "2", "3", "4", "5"], rows.Select(r => r[0]));
        Assert.Equal(["level_01", "level_02", "level_03", "level_04", "level_05"], rows.Select(r => r[1]));
        Assert.All(rows, r =>
        {
            Assert.True(long.Parse(r[2]) >= 1, $"no attempt at {r[1]}");
            Assert.True(long.Parse(r[3]) >= 1, $"no completion of {r[1]}");
        });
        // The session cookie is out of the page's reach.
        Assert.DoesNotContain(DashboardAuth.COOKIE, (string)((IJavaScriptExecutor)browser).ExecuteScript("return document.cookie;")!);

        var shot = Path.Combine(_dir, "dashboard.png");
        browser.GetScreenshot().SaveAsFile(shot);
        AssertNotBlank(shot);
    }

    private static void SignIn(IWebDriver browser, string password)
    {
        var field = browser.FindElement(By.Id("password"));
        field.Clear();
        field.SendKeys(password);
        browser.FindElement(By.Id("sign-in")).Click();
    }

    // A click on a form's button can come back before the page it posts to has loaded, and the address changes
    // before the page under it is complete (a busy machine): the checks wait, for up to a minute, until the browser
    // is at the page, has loaded all of it and shows the element looked for.
    private static void WaitForPage(IWebDriver browser, string path, string elementId, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!(browser.Url.EndsWith(path, StringComparison.Ordinal)
                 && (string)((IJavaScriptExecutor)browser).ExecuteScript("return document.readyState;")! == "complete"
                 && browser.FindElements(By.Id(elementId)).Count > 0))
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not come within 60 s; the browser is at {browser.Url}");
            Thread.Sleep(100);
        }
    }

    private static ChromeDriver Chromium()
    {
        var options = new ChromeOptions { BinaryLocation = Tool("chromium") };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1000,1800",
            "--user-data-dir=" + Path.Combine(Path.GetTempPath(), "sightline-chromium-" + Guid.NewGuid().ToString("N")));
        var driver = Tool("chromedriver");
        // On a busy machine the browser can be slow to come up, or to answer a command (a screenshot of the whole
        // page): it gets two minutes for each, and a second start when the first did not come up at all.
        for (var attempt = 1; ; attempt++)
        {
            var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
            service.SuppressInitialDiagnosticInformation = true;
            service.HideCommandPromptWindow = true;
            try
            {
                return new ChromeDriver(service, options, TimeSpan.FromSeconds(120));
            }
            catch (WebDriverException) when (attempt < 2)
            {
                service.Dispose();
            }
        }
    }

    private static string Tool(string name) =>
        new[] { "/usr/bin/" + name, "/usr/lib/chromium/" + name }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{name} is missing: install Debian's chromium and chromium-driver (as .ci/run does)");

    /// <summary>Most of a blank page is one colour; a drawn report has charts and text in several.</summary>
    private static void AssertNotBlank(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var colour = (image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        var pixels = image.Width * image.Height;
        var background = counts.Values.Max();
        Assert.True(counts.Count > 20, $"only {counts.Count} colours in the screenshot");
        Assert.True(pixels - background > pixels / 20, $"{pixels - background} of {pixels} pixels differ from the background");
    }
}
