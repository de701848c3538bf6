using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One playing of a clip: its read position, the gains of this frame and a window of the clip's samples it
/// resamples from (linear interpolation). An emitter owns its main voice; overlapping plays borrow voices from
/// the mixer's pool. Positions count clip frames; a window holds "lap" frames, so a looping voice reads past
/// the end into the clip's start without a seam.
/// </summary>
internal sealed class SoundVoice
{
    /// <summary>Frames read from a clip at once (and the block size of a generated clip's fill callback).</summary>
    public const int WindowFrames = 1024;

    private readonly float[] _window = new float[(WindowFrames + 1) * 2];
    private long _windowStart;
    private int _windowFrames; // 0: empty

    public SoundClip? clip;
    public SoundEmitter? owner;
    public bool overlapping;
    public bool active;
    public bool paused;
    public bool loop;
    public double position;
    public long delayFrames;
    public float volumeScale = 1f;
    public int listIndex = -1;

    // This frame's target gains and the ones the last mixed block ended on (ramped between, against clicks).
    public float gainLeft, gainRight, lastLeft, lastRight;
    public bool rampFromLast;

    /// <summary>Loudness the voice reaches the ear with this frame, for choosing who is heard.</summary>
    public float audibility;

    /// <summary>The ranking round in which this voice was chosen to be heard.</summary>
    public int heardInFrame = -1;

    public void Start(SoundClip playing, double from, long delay, bool looping, float scale)
    {
        clip = playing;
        position = from;
        delayFrames = delay;
        loop = looping;
        volumeScale = scale;
        paused = false;
        active = true;
        rampFromLast = false;
        _windowFrames = 0;
    }

    public void Seek(double frame)
    {
        position = frame;
        _windowFrames = 0;
    }

    public void End()
    {
        active = false;
        paused = false;
        _windowFrames = 0;
        delayFrames = 0;
    }

    /// <summary>Moves on by <paramref name="frames"/> output frames without mixing (a voice that is not heard).</summary>
    public void Skip(int frames, double step)
    {
        SoundClip c = clip!;
        if (delayFrames > 0)
        {
            long wait = Math.Min(delayFrames, frames);
            delayFrames -= wait;
            frames -= (int)wait;
        }
        if (frames <= 0)
            return;
        position += frames * step;
        if (position >= c.frameCount)
        {
            if (loop && c.frameCount > 0)
            {
                position %= c.frameCount;
                _windowFrames = 0;
            }
            else
                End();
        }
        rampFromLast = false;
    }

    /// <summary>Adds <paramref name="frames"/> frames of this voice into the stereo <paramref name="mix"/>.</summary>
    public void MixInto(float[] mix, int frames, double step)
    {
        SoundClip c = clip!;
        int i = 0;
        if (delayFrames > 0)
        {
            long wait = Math.Min(delayFrames, frames);
            delayFrames -= wait;
            i = (int)wait;
        }
        int total = c.frameCount;
        if (total == 0)
        {
            if (i < frames)
                End();
            return;
        }
        float left = rampFromLast ? lastLeft : gainLeft;
        float right = rampFromLast ? lastRight : gainRight;
        float dLeft = (gainLeft - left) / frames;
        float dRight = (gainRight - right) / frames;
        left += dLeft * i;
        right += dRight * i;
        bool stereo = c.channelCount == 2;
        double pos = position;
        while (i < frames)
        {
            if (pos >= total)
            {
                if (!loop)
                {
                    End();
                    break;
                }
                pos -= total;
                _windowStart -= total;
                continue;
            }
            long f = (long)pos;
            if (_windowFrames == 0 || f < _windowStart || f + 1 >= _windowStart + _windowFrames)
                Fill(c, f);
            // A run of frames that stays inside the window and the clip needs no checks per frame.
            double end = Math.Min(_windowStart + WindowFrames, (double)total);
            int run = step > 0 ? (int)Math.Min((end - pos) / step, frames - i) : frames - i;
            if (run < 1)
                run = 1;
            double at = pos - _windowStart;
            float[] window = _window;
            int o = i * 2;
            if (stereo)
            {
                for (int k = 0; k < run; k++, o += 2, at += step)
                {
                    int w = (int)at;
                    float t = (float)(at - w);
                    int s = w * 2;
                    float l0 = window[s], r0 = window[s + 1];
                    mix[o] += (l0 + (window[s + 2] - l0) * t) * left;
                    mix[o + 1] += (r0 + (window[s + 3] - r0) * t) * right;
                    left += dLeft;
                    right += dRight;
                }
            }
            else
            {
                for (int k = 0; k < run; k++, o += 2, at += step)
                {
                    int w = (int)at;
                    float s0 = window[w];
                    float v = s0 + (window[w + 1] - s0) * (float)(at - w);
                    mix[o] += v * left;
                    mix[o + 1] += v * right;
                    left += dLeft;
                    right += dRight;
                }
            }
            pos = _windowStart + at;
            i += run;
        }
        position = pos;
        if (active && position >= total && !loop)
            End();
        lastLeft = gainLeft;
        lastRight = gainRight;
        rampFromLast = true;
    }

    // Fills the window from lap frame `from`: frames past the end come from the start when looping, else
    // silence. Reading on from the last window keeps the frames it already has, so a clip is read once, in order.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Fill(SoundClip c, long from)
    {
        int channels = c.channelCount;
        int total = c.frameCount;
        int filled = 0;
        int want = WindowFrames + 1;
        if (_windowFrames == want && from > _windowStart && from < _windowStart + want)
        {
            int kept = (int)(_windowStart + want - from);
            Array.Copy(_window, (int)(from - _windowStart) * channels, _window, 0, kept * channels);
            filled = kept;
        }
        long frame = from + filled;
        while (filled < want)
        {
            if (frame >= total)
            {
                if (!loop)
                {
                    Array.Clear(_window, filled * channels, (want - filled) * channels);
                    break;
                }
                frame %= total;
            }
            int n = (int)Math.Min(want - filled, total - frame);
            c.Read(frame, _window, filled * channels, n);
            filled += n;
            frame += n;
        }
        _windowStart = from;
        _windowFrames = want;
    }
}
