using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>
/// A sound server of the test's own (PulseAudio with a null sink, in a temporary folder) and a recorder of what
/// reaches it, so a test hears what the game plays on a machine with no sound card. The game finds it through
/// PULSE_SERVER; every run gets its own socket, so tests and other runs on the machine do not meet.
/// </summary>
public sealed class VirtualSoundDevice : IDisposable
{
    public const int RATE = 22050;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sightline-sound-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly Process _server;
    private Process? _recorder;

    public VirtualSoundDevice()
    {
        Directory.CreateDirectory(_dir);
        var socket = Path.Combine(_dir, "native");
        var server = new ProcessStartInfo(Tool("pulseaudio"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-module-loading",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1", "--load=module-null-sink sink_name=rec",
                 })
            server.ArgumentList.Add(a);
        Environment = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + socket,
            ["XDG_RUNTIME_DIR"] = _dir,
            ["PULSE_RUNTIME_PATH"] = _dir,
            ["HOME"] = _dir,
        };
        foreach (var (k, v) in Environment)
            server.Environment[k] = v;
        _server = Process.Start(server)!;
        _server.StandardOutput.ReadToEndAsync();
        _server.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(socket))
        {
            if (_server.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException("The test sound server (pulseaudio) did not start.");
            Thread.Sleep(50);
        }
    }

    /// <summary>What the game needs in its environment to play into this device.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public string WavPath => Path.Combine(_dir, "heard.wav");

    public void StartRecording()
    {
        var rec = new ProcessStartInfo(Tool("parec")) { UseShellExecute = false };
        foreach (var a in new[] { "-d", "rec.monitor", "--file-format=wav", $"--rate={RATE}", "--channels=1", WavPath })
            rec.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
            rec.Environment[k] = v;
        _recorder = Process.Start(rec)!;
        Thread.Sleep(300);
    }

    /// <summary>Stops the recorder and answers the loudness (RMS of 16-bit samples) of each quarter second heard.</summary>
    public double[] StopRecording() => StopRecordingAt().Loudness(0.25);

    /// <summary>
    /// Stops the recorder and answers what it heard with the wall clock of its first sample: the moment it was
    /// stopped less the length of what it holds (the recorder's last unflushed moment makes it a little late).
    /// </summary>
    public Recording StopRecordingAt()
    {
        if (_recorder == null)
            return new Recording(DateTimeOffset.UtcNow, Array.Empty<short>());
        Thread.Sleep(300);
        var stopped = DateTimeOffset.UtcNow;
        _recorder.Kill();
        _recorder.WaitForExit();
        _recorder.Dispose();
        _recorder = null;
        var samples = Samples(File.ReadAllBytes(WavPath));
        return new Recording(stopped - TimeSpan.FromSeconds((double)samples.Length / RATE), samples);
    }

    // The samples follow the "data" chunk; parec's header may leave its length open, so the rest of the file is read.
    public static short[] Samples(byte[] wav)
    {
        var at = 12;
        while (at + 8 <= wav.Length && !(wav[at] == 'd' && wav[at + 1] == 'a' && wav[at + 2] == 't' && wav[at + 3] == 'a'))
            at += 8 + BitConverter.ToInt32(wav, at + 4);
        at += 8;
        var samples = new short[Math.Max(0, (wav.Length - at) / 2)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(wav, at + 2 * i);
        return samples;
    }

    /// <summary>What was heard, from the wall clock <paramref name="Start"/> on.</summary>
    public sealed record Recording(DateTimeOffset Start, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / RATE;

        /// <summary>The loudness (RMS) of each whole window of the given length.</summary>
        public double[] Loudness(double windowSeconds)
        {
            var window = (int)(RATE * windowSeconds);
            var result = new double[Samples.Length / window];
            for (var w = 0; w < result.Length; w++)
                result[w] = Rms(w * window, window);
            return result;
        }

        /// <summary>The loudest window of 50 ms between two moments, in seconds from the start.</summary>
        public double Peak(double from, double to)
        {
            var window = RATE / 20;
            var peak = 0.0;
            for (var at = Math.Max(0, (int)(from * RATE)); at + window <= Math.Min(Samples.Length, (int)(to * RATE)); at += window / 2)
                peak = Math.Max(peak, Rms(at, window));
            return peak;
        }

        private double Rms(int at, int count)
        {
            double sum = 0;
            for (var i = 0; i < count; i++)
                sum += (double)Samples[at + i] * Samples[at + i];
            return Math.Sqrt(sum / count);
        }
    }

    private static string Tool(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{name} is missing: install the packages pulseaudio and pulseaudio-utils to run the sound tests.");

    public void Dispose()
    {
        try
        {
            _recorder?.Kill();
            if (!_server.HasExited)
                _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
