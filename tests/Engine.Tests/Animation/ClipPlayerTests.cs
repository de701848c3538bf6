/*
 * Drives a ClipPlayer by clip name through one long sequence in which each step starts from the
 * state the last one left. The "left" and "right" clips hold x still at 0 and 10, so the actor's x
 * reads directly as the blend weight of "right".
 */
namespace Engine.Tests.Animation;

/// <summary>The single-clip player's verbs: play by name, cross-fade, queue, stop.</summary>
public class ClipPlayerTests : AnimationTest
{
    private SceneObject _actor = null!;
    private ClipPlayer _player = null!;

    private void Build()
    {
        UseFiles(
            ("anim/left.clip.json", SlideClip("left", 0, 0)),
            ("anim/right.clip.json", SlideClip("right", 10, 10)),
            ("anim/hop.clip.json", SlideClip("hop", 20, 30, length: 0.5f, wrap: "once")));
        _actor = Animated();
        _player = _actor.AttachComponent<ClipPlayer>();
        _player.clipPaths = ["anim/left.clip.json", "anim/right.clip.json", "anim/hop.clip.json"];
        // With this off, nothing plays until the test calls Play.
        _player.playOnStart = false;
    }

    [Fact]
    public void FadeQueueAndStopByName()
    {
        Build();
        Assert.True(_player.Play("left"));
        Frames(1, 0.1f);
        Assert.True(_player.BlendTo("right", 0.4f));
        Frames(2, 0.1f);
        // 0.2 s of the 0.4 s fade gives both clips half the weight: 0.5 * 0 + 0.5 * 10 = 5.
        Near(5f, X(_actor), what: "halfway through the fade");
        Assert.True(_player.IsPlaying("left") && _player.IsPlaying("right"));
        Frames(3, 0.1f);
        Assert.False(_player.IsPlaying("left"));
        Near(10f, X(_actor));

        // Queued after a loop: it starts when the loop ends its pass, then plays once and stops.
        _player.PlayAfter("hop");
        Frames(3, 0.1f);
        Assert.True(_player.IsPlaying("right"), "the loop is still in its pass");
        Frames(4, 0.1f); // right's pass ends at 1.0 s of its time (0.6 + 0.4)
        Assert.True(_player.IsPlaying("hop"));
        Assert.False(_player.IsPlaying("right"));
        // 0.6 s is more than the 0.5 s length of "hop", so it ends within these frames.
        Frames(6, 0.1f);
        Assert.False(_player.isPlaying);
        Near(20f, X(_actor), what: "a clip played once ends on its first frame");

        Assert.True(_player.Play("right"));
        _player.Stop("right");
        Assert.False(_player.isPlaying);
        Assert.False(_player.Play("missing"));
        // The warning is for "missing"; playing and stopping known names adds none like it.
        Assert.Single(Warnings, w => w.Contains("no clip named 'missing'"));
    }
}
