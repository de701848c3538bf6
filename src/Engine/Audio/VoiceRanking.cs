namespace Engine;

/// <summary>
/// The voice limit, in one place: of the voices that would be heard this frame, the mixer mixes at most a set
/// number, by priority and then by loudness at the ear; the rest keep their time without being mixed.
/// </summary>
internal sealed class VoiceRanking
{
    private SoundVoice[] _candidates = new SoundVoice[64];
    private int _count;
    private int _heardBelow; // candidates [0, _heardBelow) are heard after Choose
    private int _frame;

    private static readonly Comparer<SoundVoice> ByImportance = Comparer<SoundVoice>.Create(static (a, b) =>
    {
        int p = b.owner!.priority.CompareTo(a.owner!.priority);
        return p != 0 ? p : b.audibility.CompareTo(a.audibility);
    });

    public void Clear()
    {
        _count = 0;
        _frame++;
    }

    public void Add(SoundVoice voice)
    {
        if (_count == _candidates.Length)
            Array.Resize(ref _candidates, _count * 2);
        _candidates[_count++] = voice;
    }

    public void Choose(int limit)
    {
        limit = Math.Max(0, limit);
        if (_count > limit)
            Array.Sort(_candidates, 0, _count, ByImportance);
        _heardBelow = Math.Min(limit, _count);
        for (int i = 0; i < _count; i++)
            _candidates[i].heardInFrame = i < _heardBelow ? _frame : -1;
    }

    public bool IsHeard(SoundVoice voice) => voice.heardInFrame == _frame;
}
