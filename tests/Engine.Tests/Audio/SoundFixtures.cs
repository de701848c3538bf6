using System.Diagnostics;

namespace Engine.Tests.Audio;

/// <summary>
/// Small sound files made by sox once per test run (sox comes with the system packages the scripts install),
/// and the faulty files, each named after the fault it shows.
/// </summary>
public static class SoundFixtures
{
    private static readonly Lazy<string> Made = new(Make);

    public static string Folder => Made.Value;

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    private static string Make()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrine-sound-fixtures-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        // A 1 s 440 Hz tone at amplitude 0.5 in each format; a 5 s one is long enough to be streamed.
        Sox("-n -r 44100 -c 1 -b 16 tone440.wav synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 44100 -c 1 tone440.ogg synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 44100 -c 1 tone440.mp3 synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 22050 -c 2 -b 16 tone440-long-stereo.wav synth 5 sine 440 vol 0.5", folder);
        Sox("-n -r 44100 -c 2 sweep-long.mp3 synth 6 sine 200-2000 vol 0.5", folder);
        Sox("-n -r 44100 -c 1 -b 8 tone440-8bit.wav synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 44100 -c 1 -b 24 tone440-24bit.wav synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 44100 -c 1 -b 32 tone440-32bit.wav synth 1 sine 440 vol 0.5", folder);
        Sox("-n -r 48000 -c 1 -e floating-point -b 32 tone440-float-48k.wav synth 1 sine 440 vol 0.5", folder);
        // Cut inside the last part: not on an MP3 frame's boundary, which no reader could tell from a whole file.
        Cut("tone440.wav", "truncated.wav", 1007);
        Cut("tone440.ogg", "truncated.ogg", 1007);
        Cut("tone440.mp3", "truncated.mp3", 1007);
        File.WriteAllText(Path.Combine(folder, "text-named.wav"), "this is a text file, not a sound\n");
        File.WriteAllBytes(Path.Combine(folder, "empty.ogg"), []);
        return folder;

        void Cut(string from, string to, int bytes)
        {
            byte[] all = File.ReadAllBytes(Path.Combine(folder, from));
            File.WriteAllBytes(Path.Combine(folder, to), all[..^bytes]);
        }
    }

    /// <summary>Runs sox with <paramref name="arguments"/> in <paramref name="folder"/>; returns what it printed.</summary>
    public static string Sox(string arguments, string folder)
    {
        var info = new ProcessStartInfo("sox", arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("sox did not start");
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("sox " + arguments + " failed: " + output);
        return output;
    }
}
