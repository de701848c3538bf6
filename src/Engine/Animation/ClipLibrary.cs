using System.Text;

namespace Engine;

/// <summary>
/// Clips by reference, read once and shared: a clip file's package path ("Resources/anim/PanelOpen.clip.json"),
/// or a model's path and one of its animations ("Resources/anim/Hero.glb#Walk"). A reference that cannot be
/// read throws <see cref="AnimationFileException"/> (or FormatException for a model) naming the file.
/// </summary>
public static class ClipLibrary
{
    private static readonly Dictionary<string, MotionClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MotionClip[]> ModelAnimations = new(StringComparer.Ordinal);

    public static MotionClip Load(string reference)
    {
        ArgumentException.ThrowIfNullOrEmpty(reference);
        lock (Clips)
        {
            if (Clips.TryGetValue(reference, out MotionClip? cached))
                return cached;
            MotionClip clip = Read(reference);
            Clips[reference] = clip;
            return clip;
        }
    }

    /// <summary>Every animation of a model, as clips.</summary>
    public static MotionClip[] FromModel(string modelPath)
    {
        lock (Clips)
        {
            if (!ModelAnimations.TryGetValue(modelPath, out MotionClip[]? clips))
                ModelAnimations[modelPath] = clips = ModelClips.Read(modelPath);
            return clips;
        }
    }

    private static MotionClip Read(string reference)
    {
        int hash = reference.IndexOf('#');
        if (hash >= 0)
        {
            string model = reference[..hash], name = reference[(hash + 1)..];
            MotionClip[] clips = FromModel(model);
            return Array.Find(clips, c => c.name == name)
                ?? throw new AnimationFileException("model '" + model + "' has no animation named '" + name + "' (it has: " +
                    (clips.Length == 0 ? "none" : string.Join(", ", clips.Select(c => c.name))) + ")");
        }
        byte[] bytes = Application.content.ReadBytes(reference)
            ?? throw new AnimationFileException("clip file " + reference + ": missing from the package");
        return ClipFile.Parse(Encoding.UTF8.GetString(bytes), reference);
    }

    internal static void Clear()
    {
        lock (Clips)
        {
            Clips.Clear();
            ModelAnimations.Clear();
        }
        ModelNodes.Clear();
    }
}
