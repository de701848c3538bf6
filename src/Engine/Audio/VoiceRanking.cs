namespace Engine;

/// <summary>
/// The voice limit, in one place: of the voices that would be heard this frame, the mixer mixes at most a set
/// number, by priority and then by loudness at the ear; the rest keep their time without being mixed.
/// </summary>
internal sealed class VoiceRanking
{
    private SoundVoice[] _candidates = new SoundVoice[64];
    private int _count;
    private int _frame;

    // Sort keys, most important first: priority, then loudness (below 16) inside it. Sorting by number keys
    // allocates nothing, where a sort through a comparer makes a delegate each time.
    private double[] _keys = new double[64];

    public void Clear()
    {
        _count = 0;
        _frame++;
    }

    public void Add(SoundVoice voice)
    {
        if (_count == _candidates.Length)
        {
            Array.Resize(ref _candidates, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _keys[_count] = -(voice.owner!.priority * 16.0 + Math.Min(voice.audibility, 15.99f));
        _candidates[_count++] = voice;
    }

    public void Choose(int limit)
    {
        limit = Math.Max(0, limit);
        if (_count > limit)
            Array.Sort(_keys, _candidates, 0, _count);
        for (int i = 0; i < _count; i++)
            _candidates[i].heardInFrame = i < limit ? _frame : -1;
    }

    public bool IsHeard(SoundVoice voice) => voice.heardInFrame == _frame;
}
