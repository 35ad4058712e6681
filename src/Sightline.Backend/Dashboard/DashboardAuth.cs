using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sightline.Backend.Dashboard;

/// <summary>
/// The makers' own credential for the dashboard: a password from the environment (the game token ships inside every
/// copy of the game, so it guards nothing private). A right password gets a session cookie: an expiry time signed
/// with a key derived from the password, so every instance that has the same password accepts it, and changing the
/// password ends every session. No password set: the dashboard is off.
/// </summary>
public sealed class DashboardAuth
{
    public const string PASSWORD_ENVIRONMENT_VARIABLE = "SIGHTLINE_DASHBOARD_PASSWORD";
    public const string COOKIE = "sightline_dashboard";
    public const int MIN_PASSWORD_LENGTH = 12;
    public static readonly TimeSpan SESSION = TimeSpan.FromHours(12);

    private readonly byte[]? passwordHash;
    private readonly byte[] signingKey = [];

    public DashboardAuth(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return;
        if (password.Length < MIN_PASSWORD_LENGTH)
            throw new InvalidOperationException($"{PASSWORD_ENVIRONMENT_VARIABLE} must be at least {MIN_PASSWORD_LENGTH} characters");
        passwordHash = SHA256.HashData(Encoding.UTF8.GetBytes(password));
        signingKey = HMACSHA256.HashData(Encoding.UTF8.GetBytes(password), "sightline dashboard session"u8);
    }

    public static DashboardAuth FromEnvironment() => new(Environment.GetEnvironmentVariable(PASSWORD_ENVIRONMENT_VARIABLE));

    public bool Enabled => passwordHash is not null;

    /// <summary>Compared in constant time: the hashes have one length whatever was typed.</summary>
    public bool Accepts(string? password) =>
        passwordHash is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(password ?? "")), passwordHash);

    public string NewSession(DateTimeOffset now)
    {
        var expiry = (now + SESSION).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return expiry + "." + Sign(expiry);
    }

    public bool IsSession(string? cookie, DateTimeOffset now)
    {
        if (passwordHash is null || string.IsNullOrEmpty(cookie))
            return false;
        var dot = cookie.IndexOf('.');
        if (dot <= 0 || !long.TryParse(cookie.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var expiry))
            return false;
        var expected = Encoding.ASCII.GetBytes(Sign(cookie[..dot]));
        var given = Encoding.ASCII.GetBytes(cookie[(dot + 1)..]);
        return given.Length == expected.Length && CryptographicOperations.FixedTimeEquals(given, expected)
            && now.ToUnixTimeSeconds() < expiry;
    }

    private string Sign(string expiry) => Convert.ToHexStringLower(HMACSHA256.HashData(signingKey, Encoding.ASCII.GetBytes(expiry)));
}
