/*
 * Feeds damaged, mislabelled and empty sound files to the decoder, and asks for a resource that
 * does not exist. Neither failure throws: the caller gets a clip whose loadError holds the reason.
 * The theory also plays that clip through an emitter, then checks the console, the clip, the
 * emitter and the recorded mix in turn.
 */
namespace Engine.Tests.Audio;

/// <summary>Files that are not whole sound files: one error naming the file, a silent clip, and playing it is harmless.</summary>
public sealed class BadSoundFileTests : AudioTest
{
    /// <summary>
    /// The first row's numbers come from the fixture: 44100 frames of 2 bytes make 88200, and the
    /// cut of 1007 leaves 87193.
    /// </summary>
    [Theory]
    [InlineData("truncated.wav", "the file is truncated: its sample data should be 88200 bytes, the file holds 87193")]
    [InlineData("truncated.ogg", "the file is truncated")]
    [InlineData("truncated.mp3", "the file is truncated: its last MP3 frame needs")]
    [InlineData("text-named.wav", "not a WAV, Ogg Vorbis or MP3 file (it starts with 74686973)")]
    [InlineData("empty.ogg", "the file is empty")]
    public void ABadFileGivesOneErrorNamingItAndASilentClip(string file, string why)
    {
        var errors = new List<string>();
        ConsoleLog.MessageReceived += (message, _, kind) =>
        {
            if (kind == ConsoleMessageKind.Error)
                errors.Add(message);
        };
        SoundClip clip = SoundClip.Decode(SoundFixtures.Bytes(file), "Resources/sounds/" + file);
        SoundEmitter emitter = Emitter(clip);
        emitter.Play();
        emitter.PlayOverlapping(clip);
        Seconds(0.1);
        // The errors are asserted only after the queued console messages have been dispatched to
        // the handler above.
        ConsoleLog.DispatchPending();
        string error = Assert.Single(errors);
        Assert.StartsWith("sound clip Resources/sounds/" + file + " could not be loaded: " + why, error);
        Assert.EndsWith("; it plays silence", error);
        Assert.Equal(error, clip.loadError);
        Assert.Equal(0, clip.frameCount);
        Assert.False(emitter.playing);
        // With a threshold of 0, -1 means that no sample differs from exact zero.
        Assert.Equal(-1, Recorded().FirstSoundFrame(0f));
    }

    [Fact]
    public void AMissingResourceNamesWhereItWasLookedFor()
    {
        SoundClip clip = SoundClip.Load("sounds/none");
        Assert.StartsWith("sound clip Resources/sounds/none could not be loaded: no such file (looked for .wav, .ogg and .mp3 in ", clip.loadError);
        Assert.Same(clip, SoundClip.Load("sounds/none")); // loaded once, so the error is said once
    }
}
