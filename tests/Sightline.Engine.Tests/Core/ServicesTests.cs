/*
 * Covers seeded random numbers, the time counters, the choice of data folder, messages sent by
 * method name, and links handed to the host. Much of this is static state, so tests that change it
 * start from Runtime.Reset or put things back in a finally block. The message tests send to small
 * behaviours that record their calls and then read the record. Runtime is written with its full
 * name because the short one would find the Sightline.Engine.Tests.Runtime namespace first.
 */
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Core;

public class ServicesTests : WorldTest
{
    [Fact]
    public void Random_repeats_for_a_seed_and_keeps_its_ranges()
    {
        // Fifty draws out of 1000 values make it very unlikely that two different seeds give the
        // same list by chance.
        int[] Draw()
        {
            var xs = new int[50];
            for (var i = 0; i < xs.Length; i++)
                xs[i] = Sightline.Engine.Random.Range(0, 1000);
            return xs;
        }
        Sightline.Engine.Runtime.Reset(seed: 42);
        var first = Draw();
        Sightline.Engine.Runtime.Reset(seed: 42);
        Assert.Equal(first, Draw());
        Sightline.Engine.Runtime.Reset(seed: 43);
        Assert.NotEqual(first, Draw());

        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The whole-number upper bound is exclusive: -2 to 3 yields -2, -1, 0, 1 and 2, the
            // five values counted after the loop.
            var v = Sightline.Engine.Random.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
            Assert.InRange(Sightline.Engine.Random.Range(1.5f, 2.5f), 1.5f, 2.5f);
            // The small excess over 1 leaves room for float rounding in the length.
            Assert.True(Sightline.Engine.Random.InsideUnitCircle.Length() <= 1.0001f);
        }
        Assert.Equal(5, seen.Count);
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(7, Sightline.Engine.Random.Range(7, 7));
    }

    [Fact]
    public void Time_separates_scaled_unscaled_and_clock_time()
    {
        var clock = new ManualClock();
        clock.Advance(100); // the clock's own start does not count
        Sightline.Engine.Runtime.Reset(clock);
        Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1 s unscaled and, at half speed, 0.5 s scaled. DeltaTime is one
        // scaled frame, 0.05 s.
        Step(10, 0.1f);
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(10, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        // NaN is not less than zero, so a plain check for negative steps would let it through and
        // spoil the time sums.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sightline.Engine.Runtime.Step(float.NaN));
    }

    /// <summary>
    /// The leftmost value that is set wins, except that a relative XDG_DATA_HOME is passed over for
    /// the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        // --data-dir, SIGHTLINE_DATA_DIR, XDG_DATA_HOME -> expected (relative to the test folder; ~ = home)
        { "opt", "env", "/xdg", "opt" },
        { null, "env", "/xdg", "env" },
        { null, null, "/xdg", "/xdg/Sightline" },
        { null, null, "relative", "~/.local/share/Sightline" },
        { null, null, null, "~/.local/share/Sightline" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Data_folder_prefers_option_then_environment_then_xdg_then_home(string? option, string? env, string? xdg, string expected)
    {
        // Environment variables belong to the whole process, so the old values are kept for the
        // finally block.
        var oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Path.Combine drops its first part when the second is rooted, so a path like /xdg is
            // concatenated to stay under the test folder.
            string Place(string p) => p.StartsWith('/') ? AssetRoot + p : Path.Combine(AssetRoot, p);
            DataFolder.Override = option == null ? null : Place(option);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env == null ? null : Place(env));
            // A relative value goes in unchanged; Place would make it absolute and the row would
            // no longer reach the home fallback.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg == null ? null : xdg.StartsWith('/') ? Place(xdg) : xdg);
            var want = expected.StartsWith('~')
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), expected[2..])
                : Place(expected);
            Assert.Equal(want, DataFolder.Resolve());
            // Reading PersistentDataPath must leave the folder on disk. The home rows check the
            // path alone, since theirs lies in the real user profile.
            if (!expected.StartsWith('~'))
            {
                Assert.Equal(want, Application.PersistentDataPath);
                Assert.True(Directory.Exists(want));
            }
        }
        finally
        {
            DataFolder.Override = null;
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    private sealed class Target : Behaviour
    {
        /// <summary>
        /// Holds just the latest call, so each check has to come before the next send.
        /// </summary>
        public string? Got;
        public void Ping() => Got = "ping";
        public void Ping(string s) => Got = "ping " + s;
        public void Count(int n) => Got = "count " + n;
    }

    [Fact]
    public void Messages_pick_the_overload_that_fits_the_argument()
    {
        var t = new GameObject("T").AddComponent<Target>();
        t.SendMessage("Ping");
        Assert.Equal("ping", t.Got);
        t.SendMessage("Ping", "x");
        Assert.Equal("ping x", t.Got);
        // Send returns how many handlers ran; a name without a handler gives 0 and does not throw.
        Assert.Equal(1, Messages.Send(t.GameObject, "Count", 3));
        Assert.Equal("count 3", t.Got);
        Assert.Equal(0, Messages.Send(t.GameObject, "Nope"));
    }

    private class BaseTarget : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Reflection on a derived type does not list private methods of its base, so a lookup by
        /// name has to climb the base types to find this one.
        /// </summary>
        private void Hidden() => Got.Add("base hidden");
        protected virtual void Turn(float degrees) => Got.Add("base turn " + degrees);
    }

    private sealed class DerivedTarget : BaseTarget
    {
        protected override void Turn(float degrees) => Got.Add("derived turn " + degrees);
        private int Answer() { Got.Add("answer"); return 42; }
        private void Maybe(int? n) => Got.Add("maybe " + (n?.ToString() ?? "none"));
        private void Fail() => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void Messages_reach_inherited_private_and_overridden_methods_and_report_a_handler_that_throws()
    {
        var t = new GameObject("T").AddComponent<DerivedTarget>();
        var reported = new List<Exception>();
        Action<Exception, Sightline.Engine.Object?> report = (e, _) => reported.Add(e);
        Sightline.Engine.Runtime.ExceptionReported += report;
        try
        {
            // A null argument still reaches methods without parameters, such as Hidden, while
            // Maybe receives it as its empty int?. The boxed 3 fits the same int? parameter.
            foreach (var (name, argument) in new (string, object?)[] { ("Hidden", null), ("Turn", 90f), ("Answer", null), ("Maybe", null), ("Maybe", 3), ("Fail", null) })
                t.SendMessage(name, argument);
        }
        finally
        {
            Sightline.Engine.Runtime.ExceptionReported -= report;
        }
        // Turn shows up once, as the override, though both classes declare it. Fail adds no entry:
        // its exception arrives through ExceptionReported and does not leave SendMessage.
        Assert.Equal(new[] { "base hidden", "derived turn 90", "answer", "maybe none", "maybe 3" }, t.Got);
        Assert.Equal("handler broke", Assert.Single(reported).Message);
    }

    /// <summary>
    /// The scheme decides, not whether the text parses: on Unix .NET reads /usr/bin/xterm as an
    /// absolute file URI. A line break rules out even an https link.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("not a link", false)]
    public void Open_url_passes_only_web_store_and_mail_links_to_the_host(string url, bool opened)
    {
        var got = new List<string>();
        // The handler is static, so it is cleared afterwards or later tests would still feed this
        // list.
        Application.OpenUrlHandler = got.Add;
        try
        {
            Application.OpenURL(url);
            Assert.Equal(opened, got.Count == 1);
        }
        finally
        {
            Application.OpenUrlHandler = null;
        }
    }
}
